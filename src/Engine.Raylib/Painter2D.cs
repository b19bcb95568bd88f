using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Mudlark.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// Draws 2D command lists. Commands are in pixels with the origin at the bottom-left and y up;
/// raylib's screen runs top-down, so every y is flipped here and nowhere else.
/// </summary>
internal sealed unsafe class Painter2D : IDisposable
{
    // Glyphs are drawn from the smallest atlas at least as large as the requested size, so scaling stays within 0.5–1.
    internal static readonly int[] AtlasSizes = [24, 48, 96];
    /// <summary>
    /// A fraction of the font size: at size 20 the gap is 3 pixels and lines start 23 apart.
    /// </summary>
    internal const float LineGap = 0.15f;

    private Font[] _fonts = [];
    private bool _ownFonts;
    private FontFace? _face;
    private bool _fontChosen;
    private readonly TextCache _text = new();
    private readonly GpuCache _gpu;
    private readonly Log _log;

    public Painter2D(GpuCache gpu, Log log)
    {
        _gpu = gpu;
        _log = log;
    }

    /// <summary>
    /// Draws text in this font from now on, its atlases made once; none is the font this backend ships with (the
    /// stand-in for a font the game could not find, and said so), or raylib's built-in one when that is missing too.
    /// </summary>
    public void UseFont(FontFace? face)
    {
        if (_fontChosen && face == _face) return;
        _fontChosen = true;
        _face = face;
        UnloadFonts();
        byte[]? ttf = face != null ? face.Data : Bundled();
        if (ttf == null)
        {
            _fonts = [GetFontDefault()];
            return;
        }
        int[] codepoints = Codepoints();
        var fonts = new Font[AtlasSizes.Length];
        fixed (byte* data = ttf)
        fixed (int* cp = codepoints)
        fixed (byte* ext = ".ttf\0"u8)
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                fonts[i] = LoadFontFromMemory((sbyte*)ext, data, ttf.Length, AtlasSizes[i], cp, codepoints.Length);
                SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
        // A file that looked like a font but gave raylib nothing to draw with.
        if (fonts[0].Texture.Id == 0)
        {
            _log.Warning($"The font \"{face?.Name ?? BackendFiles.FontPath}\" could not be made into glyphs; raylib's built-in font stands in.");
            foreach (var f in fonts) UnloadFont(f);
            _fonts = [GetFontDefault()];
            return;
        }
        _fonts = fonts;
        _ownFonts = true;
    }

    private byte[]? Bundled()
    {
        string path = BackendFiles.FontPath;
        if (File.Exists(path)) return File.ReadAllBytes(path);
        _log.Warning($"UI font not found at {path}; using raylib's built-in font.");
        return null;
    }

    private void UnloadFonts()
    {
        if (_ownFonts)
            foreach (var f in _fonts) UnloadFont(f);
        _ownFonts = false;
        _fonts = [];
    }

    public void Draw(DrawList2D list, int screenHeight)
    {
        float h = screenHeight;
        foreach (ref readonly var d in list.Items)
        {
            var r = d.Rect;
            var color = ToRl(d.Color);
            switch (d.Kind)
            {
                case DrawKind.Rect:
                    // Raylib wants the top edge: with a height of 600, a rectangle at y 20 and 30
                    // tall starts at 550.
                    DrawRectangleRec(new Rectangle(r.X, h - r.Y - r.Height, r.Width, r.Height), color);
                    break;
                case DrawKind.RoundedRect:
                    float shorter = MathF.Min(r.Width, r.Height);
                    // Raylib takes roundness as a share of half the shorter side: radius 10 on 100
                    // by 40 gives 20 / 40 = 0.5, and radius 30 is capped at 1. An empty rectangle
                    // gets 0 instead of a division by zero.
                    float roundness = shorter > 0 ? MathF.Min(1f, 2f * d.Radius / shorter) : 0f;
                    DrawRectangleRounded(new Rectangle(r.X, h - r.Y - r.Height, r.Width, r.Height), roundness, 0, color);
                    break;
                case DrawKind.Circle:
                    DrawCircleV(new Vector2(r.Center.X, h - r.Center.Y), d.Radius, color);
                    break;
                case DrawKind.Ring:
                    // A thickness of at least the radius leaves no hole, so the ring becomes a
                    // full disc.
                    DrawRing(new Vector2(r.Center.X, h - r.Center.Y), MathF.Max(0f, d.Radius - d.Thickness), d.Radius, 0f, 360f, 0, color);
                    break;
                case DrawKind.Line:
                    // For a line the rectangle holds the start point and the offset to the end, so
                    // width and height may be negative.
                    DrawLineEx(new Vector2(r.X, h - r.Y), new Vector2(r.X + r.Width, h - r.Y - r.Height), d.Thickness, color);
                    break;
                case DrawKind.Texture:
                    if (d.Texture != null) DrawTexture(d, h, color);
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(d.Text) && d.FontSize > 0) DrawText(d, h, color);
                    break;
            }
        }
    }

    private void DrawTexture(in Draw2D d, float h, RlColor tint)
    {
        var tex = _gpu.GetTexture(d.Texture!);
        var r = d.Rect;
        // The pivot is a fraction of the rectangle (0,0 bottom-left); the rotation is counter-clockwise
        // on screen, raylib's is clockwise in its top-down space.
        var pivot = new Vector2(r.X + d.Pivot.X * r.Width, h - (r.Y + d.Pivot.Y * r.Height));
        // Measured from the top-left corner, as raylib expects: for 100 by 50 with pivot (0,0) it
        // is (0,50), the bottom-left corner. The destination's position below is the pivot itself,
        // so the quad turns about that point.
        var origin = new Vector2(d.Pivot.X * r.Width, (1f - d.Pivot.Y) * r.Height);
        // Our rows run bottom to top: a negative source height shows them upright.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        DrawTexturePro(tex, source, new Rectangle(pivot.X, pivot.Y, r.Width, r.Height), origin, -d.Rotation, tint);
    }

    private void DrawText(in Draw2D d, float h, RlColor color)
    {
        var entry = _text.Get(d.Text!);
        var font = FontFor(d.FontSize);
        float size = d.FontSize;
        int lines = entry.LineStarts.Length;
        // Gaps lie only between lines: three lines at size 20 take 60 + 6 = 66 pixels.
        float blockHeight = lines * size + (lines - 1) * size * LineGap;
        var r = d.Rect;
        float top = h - r.Y - r.Height;
        // Anchors are numbered row by row from the top-left, three to a row, so 5 means row 1,
        // column 2: middle right. Reordering the enum would move text.
        int row = (int)d.Anchor / 3;
        int column = (int)d.Anchor % 3;
        float y = row switch
        {
            0 => top,
            1 => top + (r.Height - blockHeight) * 0.5f,
            _ => top + r.Height - blockHeight,
        };
        fixed (byte* bytes = entry.Bytes)
            for (int i = 0; i < lines; i++)
            {
                // Lines share one buffer, and raylib reads each up to its zero byte. The pointer
                // is good only inside the fixed block.
                var line = (sbyte*)bytes + entry.LineStarts[i];
                float x = r.X;
                if (column != 0)
                {
                    float width = MeasureTextEx(font, line, size, 0f).X;
                    x += column == 1 ? (r.Width - width) * 0.5f : r.Width - width;
                }
                // Whole pixels keep glyphs crisp. Only the drawn position is rounded; y keeps its
                // fraction, so rounding errors do not add up over many lines.
                DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
                y += size * (1f + LineGap);
            }
    }

    private Font FontFor(float size)
    {
        // The first atlas that is large enough wins: size 30 uses 48. Above the largest, the last
        // one is stretched, so 120 draws from 96 at 1.25 times.
        for (int i = 0; i < _fonts.Length; i++)
            if (_fonts[i].BaseSize >= size) return _fonts[i];
        return _fonts[^1];
    }

    public void EndFrame() => _text.EndFrame();

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Out-of-range channels saturate instead of wrapping: 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The characters baked into each atlas: 95 of ASCII, 96 of Latin-1 and 14 extras, 205 in all.
    /// Text using others needs them added here, which enlarges all the atlases.
    /// </summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, minus.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
        return list.ToArray();
    }

    public void Dispose() => UnloadFonts();
}
