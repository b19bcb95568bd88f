using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>An RGBA texture held in memory; the backend uploads it when its version changes.</summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        this.Width = width;
        this.Height = height;
        Pixels = new ByteColor[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows bottom to top.</summary>
    public ByteColor[] Pixels { get; }
    public int Version { get; private set; }
    public string Name = "Texture";

    public void SetPixel(int x, int y, ByteColor c) => Pixels[y * Width + x] = c;

    public ByteColor GetPixel(int x, int y) => Pixels[y * Width + x];

    /// <summary>The mean of all pixels, channel by channel (a flat tint standing for the texture).</summary>
    public Color AverageColor()
    {
        long r = 0, g = 0, b = 0, a = 0;
        foreach (var p in Pixels)
        {
            r += p.R; g += p.G; b += p.B; a += p.A;
        }
        float n = Math.Max(1, Pixels.Length) * 255f;
        return new Color(r / n, g / n, b / n, a / n);
    }

    /// <summary>Marks the pixels as changed so the backend re-uploads them.</summary>
    public void Apply() => Version++;
}
