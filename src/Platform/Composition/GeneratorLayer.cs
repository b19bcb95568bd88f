using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Composition;

/// <summary>A terrain layer: the generator nodes on this object and its children, in hierarchy order.</summary>
public sealed class GeneratorLayer : Component
{
    private readonly List<GeneratorNode> _nodes = new();
    private bool _collected;

    public IReadOnlyList<GeneratorNode> Nodes => _nodes;

    /// <summary>Gathers the nodes; once gathered, only a refresh gathers them again (after nodes were added or removed).</summary>
    public void CollectNodes(bool refresh)
    {
        if (_collected && !refresh) return;
        _nodes.Clear();
        // Also on a dormant layer template, where nothing counts as active in the hierarchy.
        Node.FindAllInSubtree(_nodes, includeInactive: true);
        _nodes.RemoveAll(n => !n.Enabled || !SwitchedOn(n.Node));
        _collected = true;
    }

    private bool SwitchedOn(Node n)
    {
        for (var p = n; p != null; p = p == Node ? null : p.Parent)
            if (!p.IsActivated) return false;
        return true;
    }
}
