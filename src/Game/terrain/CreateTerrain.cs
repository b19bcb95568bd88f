using Mudlark.Engine.Runtime;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>Creates the terrains of the first terrain area when its flag is set from outside.</summary>
public sealed class CreateTerrain : Component
{
    public bool createTerrain;

    protected override void OnFrame()
    {
        if (!createTerrain) return;
        createTerrain = false;
        CreateTerrains();
    }

    public void CreateTerrains() => TerrainAreas.Instance?.Areas[0].CreateTerrains();
}
