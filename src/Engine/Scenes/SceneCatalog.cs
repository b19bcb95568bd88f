/*
 * Keeps scene definitions in the order they were added, so a scene's position in the list is its
 * catalog index. Entries are only appended, under unique names, which keeps an index valid once
 * SceneManager has stored it in a load or scene.
 */
namespace Mudlark.Engine.Scenes;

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

    /// <summary>
    /// Null for an index outside the list, such as the -1 that IndexOf gives for an unknown name.
    /// </summary>
    public SceneDefinition? Get(int catalogIndex) => catalogIndex >= 0 && catalogIndex < _scenes.Count ? _scenes[catalogIndex] : null;
}
