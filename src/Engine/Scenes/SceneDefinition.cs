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
