using System.Collections;

namespace Mudlark.Engine.Scenes;

/// <summary>
/// How a scene is made: optional data work that may run off the main thread, then a builder that
/// creates nodes and components on the main thread when the scene activates.
/// </summary>
public sealed record SceneDefinition(string Name, Action<Scene, object?> Build, Func<object?>? Prepare = null)
{
    /// <summary>
    /// A builder in parts: each <c>yield return null</c> ends one. While the load is held and its data is ready, one
    /// part is built each frame into the scene, which stays dormant until it activates; what is left is built then.
    /// </summary>
    public SceneDefinition(string name, Func<Scene, object?, IEnumerable> buildInParts, Func<object?>? prepare = null)
        : this(name, (scene, data) => BuildAll(buildInParts(scene, data)), prepare) => BuildInParts = buildInParts;

    public Func<Scene, object?, IEnumerable>? BuildInParts { get; }

    private static void BuildAll(IEnumerable parts)
    {
        foreach (var _ in parts) { }
    }
}

/// <summary>The scenes of the build, by name and catalog index.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneDefinition> _scenes = new();

    public int Count => _scenes.Count;

    public SceneCatalog Add(SceneDefinition scene)
    {
        if (IndexOf(scene.Name) >= 0) throw new ArgumentException($"Scene '{scene.Name}' is already in the catalog.");
        _scenes.Add(scene);
        return this;
    }

    public SceneCatalog Add(string name, Action<Scene> build) => Add(new SceneDefinition(name, (s, _) => build(s)));

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public SceneDefinition? Get(int catalogIndex) => catalogIndex >= 0 && catalogIndex < _scenes.Count ? _scenes[catalogIndex] : null;
}
