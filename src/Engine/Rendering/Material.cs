using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>Surface look: a colour (times vertex colours), an optional texture, lit or unlit.</summary>
public sealed class Material
{
    public Material(string name, Color color, bool lit = true)
    {
        this.Name = name;
        this.Color = color;
        this.Lit = lit;
    }

    public string Name;
    public Color Color;
    public Texture? BaseTexture;
    /// <summary>Lit by the sun and ambient light; unlit materials show their colour as is.</summary>
    public bool Lit;
    /// <summary>Fog applies to lit materials only when true.</summary>
    public bool Fog = true;
    /// <summary>Draw with alpha blending after the opaque geometry.</summary>
    public bool Transparent;
    /// <summary>
    /// Whether the sun's shadows fall on it (a single mesh's draw); off, it is drawn without the shadow look-ups,
    /// which a see-through body (the ghost) has no use for.
    /// </summary>
    public bool TakesShadows = true;
    /// <summary>
    /// Drawn opaque with the texels of alpha under a half left out, a shape cut from a card that needs no sorting
    /// (instanced scenery: far trees).
    /// </summary>
    public bool Cutout;
    /// <summary>When set, the surface is drawn from these splat layers instead of the colour and texture.</summary>
    public SplatSurface? Splat;

    public override string ToString() => Name;
}
