using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Creates the terrains of the first terrain area when its flag is set from outside: in the next frame, or, when
/// the flag is set while its scene is built, in the build's work ahead, so the scene goes live with its ground.
/// </summary>
public sealed class CreateTerrain : Component, IWorkAhead
{
    public bool createTerrain;

    protected override void OnFrame() => ServeFlag();

    bool IWorkAhead.WorkAhead(Scene scene) => ServeFlag();

    public void CreateTerrains() => TerrainAreas.Instance?.Areas[0].CreateTerrains();

    private bool ServeFlag()
    {
        if (!createTerrain) return false;
        createTerrain = false;
        CreateTerrains();
        return true;
    }
}
