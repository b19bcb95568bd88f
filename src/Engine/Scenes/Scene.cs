namespace Mudlark.Engine;

/// <summary>Lighting and atmosphere of a scene.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.35f, 0.37f, 0.42f);
    public Color skyTopColor = new(0.32f, 0.52f, 0.82f);
    public Color skyHorizonColor = new(0.72f, 0.82f, 0.92f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.8f, 0.88f);
    public float fogStartDistance = 120f;
    public float fogEndDistance = 900f;
}

/// <summary>A loaded scene: its root nodes, its physics world and its render settings.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    private PhysicsWorld? _physics;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsActivated { get; internal set; }
    public RenderSettings renderSettings { get; } = new();
    public List<Node> Roots => _roots;

    /// <summary>The scene's physics world, created on first use.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    public PhysicsWorld? PhysicsOrNull => _physics;

    internal void AddRoot(Node n) => _roots.Add(n);

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    /// <summary>The first component of a type on an active node, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            if (!r.activeInHierarchy) continue;
            var c = FindActive<T>(r);
            if (c != null) return c;
        }
        return null;
    }

    private static T? FindActive<T>(Node n) where T : class
    {
        foreach (var comp in n.components)
            if (comp is T t && comp.enabled && !comp.IsDestroyed) return t;
        foreach (var child in n.children)
        {
            if (!child.activeInHierarchy) continue;
            var found = FindActive<T>(child);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) r.GetComponentsInChildren(results, includeInactive);
    }

    public Node? FindNode(string name)
    {
        foreach (var r in _roots)
        {
            if (r.name == name) return r;
            var d = r.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void Unload()
    {
        foreach (var r in _roots.ToArray()) r.DestroyNow();
        _roots.Clear();
        _physics?.Dispose();
        _physics = null;
        IsActivated = false;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
