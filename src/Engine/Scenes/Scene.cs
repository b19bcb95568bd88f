/*
 * Holds a scene's root nodes and searches them by component type or by name. Searches go root by
 * root in list order, and FindFirst and FindNode stop at the first match. The physics world is
 * made only when Physics is first read, and Unload destroys the roots before disposing of it.
 */
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Scenes;

/// <summary>A loaded scene: its root nodes, its physics world and its render settings.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    private PhysicsWorld? _physics;

    internal Scene(GameEngine engine, string name, int catalogIndex)
    {
        Engine = engine;
        Name = name;
        CatalogIndex = catalogIndex;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public int CatalogIndex { get; }
    public bool IsActivated { get; internal set; }
    public SceneAtmosphere Atmosphere { get; } = new();
    public List<Node> Roots => _roots;

    /// <summary>The scene's physics world, created on first use.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>
    /// Null until Physics is first read, and again after Unload; reading this does not create a
    /// world.
    /// </summary>
    public PhysicsWorld? PhysicsOrNull => _physics;

    internal void AddRoot(Node n) => _roots.Add(n);

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    /// <summary>The first component of a type on an active node, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            if (!r.IsLive) continue;
            var c = FindActive<T>(r);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Checks the node's own components before its children, depth first. A child that is not live
    /// cuts off its whole subtree.
    /// </summary>
    private static T? FindActive<T>(Node n) where T : class
    {
        foreach (var comp in n.Components)
            if (comp is T t && comp.Enabled && !comp.IsDestroyed) return t;
        foreach (var child in n.Children)
        {
            if (!child.IsLive) continue;
            var found = FindActive<T>(child);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) r.FindAllInSubtree(results, includeInactive);
    }

    /// <summary>
    /// A match deep under the first root wins over a later root of that name.
    /// </summary>
    public Node? FindNode(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            var d = r.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void Unload()
    {
        // Loops over a copy, so the list may change while roots are being destroyed.
        foreach (var r in _roots.ToArray()) r.DestroyNow();
        _roots.Clear();
        _physics?.Dispose();
        _physics = null;
        IsActivated = false;
    }

    public override string ToString() => $"{Name} ({CatalogIndex})";
}
