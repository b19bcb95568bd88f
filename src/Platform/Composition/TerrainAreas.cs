using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Composition;

/// <summary>The package's area singleton: the terrain areas of the scene, the current one and the current terrain layer.</summary>
public sealed class TerrainAreas : Component
{
    // One per engine thread, as the engine itself is: tests run engines side by side.
    [ThreadStatic] private static TerrainAreas? _instance;

    /// <summary>The latest created, until it is destroyed; while a scene is built, the one it builds.</summary>
    public static TerrainAreas? Instance => BuildingSlot.Resolve(_instance);

    public TerrainArea[] Areas = [];
    public TerrainArea? CurrentArea;
    public GeneratorLayer? CurrentLayer;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
