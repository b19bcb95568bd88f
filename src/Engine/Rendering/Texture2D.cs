namespace Mudlark.Engine;

/// <summary>An RGBA texture held in memory; the backend uploads it when its version changes.</summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        this.Width = width;
        this.Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows bottom to top.</summary>
    public Color32[] Pixels { get; }
    public int Version { get; private set; }
    public string Name = "Texture";

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    /// <summary>Marks the pixels as changed so the backend re-uploads them.</summary>
    public void Apply() => Version++;
}
