namespace Mudlark.Engine;

/// <summary>An RGBA texture held in memory; the backend uploads it when its version changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public int width { get; }
    public int height { get; }
    /// <summary>Rows bottom to top.</summary>
    public Color32[] pixels { get; }
    public int version { get; private set; }
    public string name = "Texture";

    public void SetPixel(int x, int y, Color32 c) => pixels[y * width + x] = c;

    public Color32 GetPixel(int x, int y) => pixels[y * width + x];

    /// <summary>Marks the pixels as changed so the backend re-uploads them.</summary>
    public void Apply() => version++;
}
