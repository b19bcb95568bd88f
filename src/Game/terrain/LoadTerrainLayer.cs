using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Before the first frame, copies a terrain layer template into the area (replacing the current layer) and
/// optionally generates; in its scene's work ahead when the scene is built ahead, else at its first frame.
/// </summary>
public sealed class LoadTerrainLayer : Component, IWorkAhead
{
    public Template? terrainLayerPrefab;
    public bool generateOnStart;
    public bool instantGenerate;

    private bool _loaded;

    protected override void OnFirstFrame() => Load();

    bool IWorkAhead.WorkAhead(Scene scene) => Load();

    public void InstantiateTerrainLayer()
    {
        var areas = TerrainAreas.Instance;
        if (terrainLayerPrefab?.Get<GeneratorLayer>() == null || areas == null) return;
        if (areas.CurrentLayer != null) Node.Destroy(areas.CurrentLayer.Node);
        var layer = terrainLayerPrefab.Spawn().Get<GeneratorLayer>()!;
        areas.CurrentLayer = layer;
        layer.CollectNodes(refresh: false);
    }

    private bool Load()
    {
        if (_loaded) return false;
        _loaded = true;
        InstantiateTerrainLayer();
        if (generateOnStart) TerrainGenerator.Instance?.Generate(instantGenerate, OutputKinds.All);
        return true;
    }
}
