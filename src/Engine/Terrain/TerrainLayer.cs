using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Terrain;

/// <summary>A ground layer: textures and tiling for splat drawing; its colour tints the vertex colours meanwhile.</summary>
public sealed class TerrainLayer
{
    public string Name = "Layer";
    public Texture? DiffuseTexture;
    public Texture? NormalMapTexture;
    public float NormalScale = 1f;
    public float Metallic;
    public float Smoothness;
    public Vector2 TileSize = new(15f, 15f);
    public Vector2 TileOffset;
    /// <summary>Colour this layer gives the terrain where its weight is 1.</summary>
    public Color Color = new(0.36f, 0.5f, 0.25f);
}
