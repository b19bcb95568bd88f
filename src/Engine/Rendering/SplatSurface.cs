using System.Numerics;

namespace Mudlark.Engine.Rendering;

/// <summary>
/// Ground drawn from splat layers: each layer's texture tiles over the world, blended by the weights the mesh
/// carries (layers 0–3 in its vertex colours, layer 4 in its first texture coordinate), times a tint over the
/// whole terrain. A material that carries one draws with the terrain shader.
/// </summary>
public sealed class SplatSurface
{
    /// <summary>Layers the terrain shader blends; further layers are left out of the textured look.</summary>
    public const int MaxLayers = 5;

    /// <summary>Layer textures by splat index (null leaves the layer untextured grey).</summary>
    public readonly Texture?[] Layers = new Texture?[MaxLayers];
    /// <summary>Metres one repeat of each layer's texture covers.</summary>
    public readonly Vector2[] TileSizes = new Vector2[MaxLayers];
    /// <summary>Each layer texture's mean colour: beyond the texture distance the ground is drawn from these alone.</summary>
    public readonly Vector3[] LayerColors = new Vector3[MaxLayers];
    /// <summary>How wet each layer is, 0 to 1: wet ground is darker, catches the sun and holds water in its low spots.</summary>
    public readonly float[] Wetness = new float[MaxLayers];
    public int LayerCount;
    /// <summary>Metres from the camera where the textures give way to their mean colours (over a tenth more).</summary>
    public float TextureDistance = 260f;
    public Texture? Tint;
    /// <summary>World x, z of the terrain's corner and its width and length.</summary>
    public Vector2 Origin, Size;
}
