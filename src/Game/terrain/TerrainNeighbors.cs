using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;

namespace Mudlark.Game.Terrain;

/// <summary>The terrains that border this one; kept for reference only.</summary>
public sealed class TerrainNeighbors : Component
{
    public TerrainSurface? left;
    public TerrainSurface? top;
    public TerrainSurface? right;
    public TerrainSurface? bottom;
}
