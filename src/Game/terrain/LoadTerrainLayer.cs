using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>Before the first frame, copies a terrain layer template into the area (replacing the current layer) and optionally generates.</summary>
public sealed class LoadTerrainLayer : Component
{
    public Template? terrainLayerPrefab;
    public bool generateOnStart;
    public bool instantGenerate;

    protected override void OnFirstFrame()
    {
        InstantiateTerrainLayer();
        if (generateOnStart) TerrainGenerator.Instance?.Generate(instantGenerate, OutputKinds.All);
    }

    public void InstantiateTerrainLayer()
    {
        var areas = TerrainAreas.Instance;
        if (terrainLayerPrefab?.Get<GeneratorLayer>() == null || areas == null) return;
        if (areas.CurrentLayer != null) Node.Destroy(areas.CurrentLayer.Node);
        var layer = terrainLayerPrefab.Spawn().Get<GeneratorLayer>()!;
        areas.CurrentLayer = layer;
        layer.CollectNodes(refresh: false);
    }
}
