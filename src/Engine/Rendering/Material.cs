namespace Mudlark.Engine;

/// <summary>Surface look: a colour (times vertex colours), an optional texture, lit or unlit.</summary>
public sealed class Material
{
    public Material(string name, Color color, bool lit = true)
    {
        this.name = name;
        this.color = color;
        this.lit = lit;
    }

    public string name;
    public Color color;
    public Texture2D? mainTexture;
    /// <summary>Lit by the sun and ambient light; unlit materials show their colour as is.</summary>
    public bool lit;
    /// <summary>Fog applies to lit materials only when true.</summary>
    public bool fog = true;
    /// <summary>Draw with alpha blending after the opaque geometry.</summary>
    public bool transparent;

    public override string ToString() => name;
}
