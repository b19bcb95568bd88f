/*
 * Turns each recorded frame's 2D items into a list of drawing closures in the constructor, and
 * Draw then runs the list of one frame. The constructor loads the fonts first, because laying out
 * text measures it with them. Images come through a callback, so their textures belong to the
 * caller. Fonts and text lines are native resources that the closures use until Dispose, so both
 * creation and disposal must happen while the raylib window is open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Mudlark.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Mudlark.Bench;

/// <summary>
/// The 2D layers of recorded frames as plain raylib calls: laid out once (y flipped to raylib's top-down screen, text
/// split into lines and placed), then drawn each frame with the same fonts and textures the backend uses.
/// </summary>
internal sealed unsafe class Raw2D : IDisposable
{
    private readonly Font[] _fonts;
    private readonly List<Action>[] _frames;
    /// <summary>
    /// Native copies of the text lines; the closures hold these pointers, so they must stay
    /// allocated until Dispose.
    /// </summary>
    private readonly List<IntPtr> _lines = new();

    public Raw2D(IReadOnlyList<FrameSnapshot> frames, Func<Texture, RlTexture> texture)
    {
        byte[] ttf = File.ReadAllBytes(BackendFiles.FontPath);
        int[] codepoints = Painter2D.Codepoints();
        _fonts = new Font[Painter2D.AtlasSizes.Length];
        fixed (byte* data = ttf)
        fixed (int* cp = codepoints)
        fixed (byte* ext = ".ttf\0"u8)
            for (int i = 0; i < _fonts.Length; i++)
            {
                _fonts[i] = LoadFontFromMemory((sbyte*)ext, data, ttf.Length, Painter2D.AtlasSizes[i], cp, codepoints.Length);
                SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
            }
        // ToList and ToArray force the layout to happen here; a lazy sequence would lay out and
        // allocate again in each timed frame.
        _frames = frames.Select(f => f.Items2D.SelectMany(d => Layout(d, f.ScreenHeight, texture)).ToList()).ToArray();
    }

    public void Draw(int frame)
    {
        foreach (var draw in _frames[frame]) draw();
    }

    /// <summary>
    /// Gives no closures for an item whose case guard fails, and one per line for text. The flip
    /// uses the top edge: with h 720, Y 20 and Height 100, top is 600.
    /// </summary>
    private List<Action> Layout(Draw2D d, float h, Func<Texture, RlTexture> texture)
    {
        var draws = new List<Action>();
        var r = d.Rect;
        var c = ToRl(d.Color);
        var top = new Rectangle(r.X, h - r.Y - r.Height, r.Width, r.Height);
        switch (d.Kind)
        {
            case DrawKind.Rect:
                draws.Add(() => DrawRectangleRec(top, c));
                break;
            case DrawKind.RoundedRect:
                float shorter = MathF.Min(r.Width, r.Height);
                // Raylib wants the radius as a share of half the shorter side: radius 10 on 100×40
                // gives 0.5. An empty rectangle gives 0 instead of a division by zero.
                float roundness = shorter > 0 ? MathF.Min(1f, 2f * d.Radius / shorter) : 0f;
                draws.Add(() => DrawRectangleRounded(top, roundness, 0, c));
                break;
            case DrawKind.Circle:
                var centre = new Vector2(r.Center.X, h - r.Center.Y);
                float radius = d.Radius;
                draws.Add(() => DrawCircleV(centre, radius, c));
                break;
            case DrawKind.Ring:
                var middle = new Vector2(r.Center.X, h - r.Center.Y);
                float outer = d.Radius, inner = MathF.Max(0f, d.Radius - d.Thickness);
                draws.Add(() => DrawRing(middle, inner, outer, 0f, 360f, 0, c));
                break;
            case DrawKind.Line:
                // For a line the rectangle is a start point and an offset, not a box.
                var a = new Vector2(r.X, h - r.Y);
                var b = new Vector2(r.X + r.Width, h - r.Y - r.Height);
                float thickness = d.Thickness;
                draws.Add(() => DrawLineEx(a, b, thickness, c));
                break;
            case DrawKind.Texture when d.Texture != null:
                var tex = texture(d.Texture);
                // Raylib places and turns the image about origin, measured from its top-left
                // corner, hence 1 - Pivot.Y. The negative source height flips the image, and the y
                // flip reverses the sense of rotation.
                var pivot = new Vector2(r.X + d.Pivot.X * r.Width, h - (r.Y + d.Pivot.Y * r.Height));
                var origin = new Vector2(d.Pivot.X * r.Width, (1f - d.Pivot.Y) * r.Height);
                var dest = new Rectangle(pivot.X, pivot.Y, r.Width, r.Height);
                float rotation = -d.Rotation;
                draws.Add(() => DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, origin, rotation, c));
                break;
            case DrawKind.Text when !string.IsNullOrEmpty(d.Text) && d.FontSize > 0:
                Text(d, h, c, draws);
                break;
        }
        return draws;
    }

    private void Text(Draw2D d, float h, RlColor c, List<Action> draws)
    {
        // The first atlas at least as large as the text, or the last one when none is.
        var font = _fonts.FirstOrDefault(f => f.BaseSize >= d.FontSize, _fonts[^1]);
        float size = d.FontSize;
        string[] lines = d.Text!.Split('\n');
        float blockHeight = lines.Length * size + (lines.Length - 1) * size * Painter2D.LineGap;
        var r = d.Rect;
        float top = h - r.Y - r.Height;
        // Anchors count row by row: 5 gives row 1, column 2, so centred vertically and
        // right-aligned.
        int row = (int)d.Anchor / 3, column = (int)d.Anchor % 3;
        float y = row switch { 0 => top, 1 => top + (r.Height - blockHeight) * 0.5f, _ => top + r.Height - blockHeight };
        foreach (string text in lines)
        {
            // Raylib reads up to a zero byte, so one is appended.
            byte[] bytes = Encoding.UTF8.GetBytes(text + "\0");
            var line = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, line, bytes.Length);
            _lines.Add(line);
            float x = r.X;
            if (column != 0)
            {
                float width = MeasureTextEx(font, (sbyte*)line, size, 0f).X;
                x += column == 1 ? (r.Width - width) * 0.5f : r.Width - width;
            }
            // Rounding applies to the drawn position alone; y keeps its fraction, so errors don't
            // add up over lines.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            draws.Add(() => DrawTextEx(font, (sbyte*)line, at, size, 0f, c));
            y += size * (1f + Painter2D.LineGap);
        }
    }

    private static RlColor ToRl(Color c) => Painter2D.ToRl(c);

    public void Dispose()
    {
        foreach (var f in _fonts) UnloadFont(f);
        foreach (var p in _lines) Marshal.FreeHGlobal(p);
    }
}
