using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Scenes;

/// <summary>
/// A dormant node hierarchy, built once and never active, from which copies are made into scenes.
/// </summary>
public sealed class Template
{
    private Template(string name)
    {
        Root = new Node(name, scene: null);
        Root.Template = this;
    }

    public Node Root { get; }

    public string Name => Root.Name;

    /// <summary>Builds a template: the builder fills the dormant root; no component moments run.</summary>
    public static Template Build(string name, Action<Node> build)
    {
        var t = new Template(name);
        build(t.Root);
        return t;
    }

    public T? Get<T>() where T : class => Root.Get<T>();

    public T? FindInSubtree<T>() where T : class => Root.FindInSubtree<T>(includeInactive: true);

    /// <summary>Copies the template into the active scene at a pose; the copy's creation moments run before this returns.</summary>
    public Node Spawn(Vector3 position, Quaternion rotation, Node? parent = null) =>
        TemplateCloner.Clone(this, position, rotation, parent);

    public Node Spawn() => TemplateCloner.Clone(this, Root.LocalPosition, Root.LocalRotation, null);

    public override string ToString() => Name;
}
