using System.Buffers.Binary;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Harness;

/// <summary>
/// The horizontal advances of a TrueType font, read from its own tables, so a headless run can tell how wide a line
/// of text is drawn without a window. Widths are worked out as the window backend lays glyphs: each advance taken at
/// the pixel height of the glyph atlas the size is drawn from, cut to whole pixels, then scaled to the drawn size.
/// </summary>
public sealed class FontAdvances
{
    private readonly Dictionary<int, int> _glyphOfChar = new();
    private readonly ushort[] _advances;
    private readonly float _unitsPerLineHeight;
    private readonly int[] _atlasSizes;
    private readonly float _lineGap;

    /// <param name="ttf">The font file's bytes.</param>
    /// <param name="atlasSizes">The atlas pixel heights the backend loads, smallest first.</param>
    /// <param name="lineGap">The gap between lines as a share of the size.</param>
    public FontAdvances(byte[] ttf, int[] atlasSizes, float lineGap)
    {
        _atlasSizes = atlasSizes;
        _lineGap = lineGap;
        var hhea = Table(ttf, "hhea");
        short ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        short descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        _unitsPerLineHeight = ascent - descent;
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var hmtx = Table(ttf, "hmtx");
        _advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
        ReadCharacterMap(Table(ttf, "cmap"));
    }

    /// <summary>How wide a line is drawn at a pixel size.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size)
    {
        int atlas = _atlasSizes[^1];
        foreach (int s in _atlasSizes)
            if (s >= size) { atlas = s; break; }
        float scale = atlas / _unitsPerLineHeight;
        int pixels = 0;
        foreach (char c in line)
        {
            int glyph = _glyphOfChar.GetValueOrDefault(c, _glyphOfChar.GetValueOrDefault('?'));
            int advance = _advances[Math.Min(glyph, _advances.Length - 1)];
            pixels += (int)(advance * scale);
        }
        return pixels * size / atlas;
    }

    /// <summary>
    /// The screen rectangle a text command's glyphs cover: its lines, each a size high with the gap between, placed in
    /// its rectangle by its alignment (so a line wider than the rectangle reaches out of it).
    /// </summary>
    public Rect Extent(in Draw2D text)
    {
        var lines = (text.Text ?? "").Split('\n');
        float size = text.FontSize;
        float width = 0f;
        foreach (var line in lines) width = MathF.Max(width, LineWidth(line, size));
        float height = lines.Length * size + (lines.Length - 1) * size * _lineGap;
        var r = text.Rect;
        int row = (int)text.Anchor / 3, column = (int)text.Anchor % 3;
        float x = column switch
        {
            0 => r.X,
            1 => r.X + (r.Width - width) * 0.5f,
            _ => r.XMax - width,
        };
        // Rows count from the top; the rectangle's y from the bottom.
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - height) * 0.5f,
            _ => r.Y + height,
        };
        return new Rect(x, top - height, width, height);
    }

    private static ReadOnlySpan<byte> Table(byte[] ttf, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(ttf, record, 4) != tag) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record + 12));
            return ttf.AsSpan(offset, length);
        }
        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    /// <summary>Reads the Unicode map of the basic plane (format 4) into characters to glyphs.</summary>
    private void ReadCharacterMap(ReadOnlySpan<byte> cmap)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int t = 0; t < tables; t++)
        {
            var record = cmap[(4 + t * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var sub = cmap[(int)BinaryPrimitives.ReadUInt32BigEndian(record[4..])..];
            bool unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (!unicode || BinaryPrimitives.ReadUInt16BigEndian(sub) != 4) continue;
            int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
            int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s * 2)..]);
                int rangeAt = ranges + s * 2;
                int range = BinaryPrimitives.ReadUInt16BigEndian(sub[rangeAt..]);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = range == 0
                        ? (c + delta) & 0xFFFF
                        : BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeAt + range + (c - start) * 2)..]);
                    if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) _glyphOfChar[c] = glyph;
                }
            }
            return;
        }
        throw new InvalidDataException("The font has no Unicode character map.");
    }
}
