using Mudlark.Engine;

namespace Mudlark.Game.Terrain;

/// <summary>The terrains that border this one; kept for reference only.</summary>
public sealed class TerrainNeighbors : Component
{
    public Mudlark.Engine.Terrain? left;
    public Mudlark.Engine.Terrain? top;
    public Mudlark.Engine.Terrain? right;
    public Mudlark.Engine.Terrain? bottom;
}
