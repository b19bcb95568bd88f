using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Platform.Composition;

/// <summary>A ground texture of a terrain entry: the splat layer it becomes on the engine terrain.</summary>
public sealed class SplatPrototype
{
    public string Name = "Layer";
    public Texture? BaseTexture;
    /// <summary>Metres one repeat of the texture covers.</summary>
    public Vector2 TileSize = new(8f, 8f);
    /// <summary>Colour of the layer where textures are not drawn.</summary>
    public Color Color = new(0.4f, 0.45f, 0.3f);
    /// <summary>How wet the ground of this layer looks, 0 (dry) to 1 (glistening, with water in its low spots).</summary>
    public float Wetness;
}
