using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Composition;

/// <summary>
/// One step of a terrain layer, on a scene object. Before a generation the generator freezes every node into a
/// step that holds copies of its settings and pose, so the work can run off the main thread.
/// </summary>
public abstract class GeneratorNode : Component
{
    /// <summary>The outputs this node takes part in.</summary>
    public abstract OutputKinds Outputs { get; }

    /// <summary>Copies the settings and world pose; called on the main thread (or on a dormant template).</summary>
    internal abstract GeneratorStep Freeze();
}

/// <summary>A node's frozen work, one method per output kind, called in the layer's node order.</summary>
internal abstract class GeneratorStep
{
    public virtual void Height(EntryWork work) { }
    public virtual void Splat(EntryWork work) { }
    public virtual void Colour(EntryWork work) { }
    public virtual void Trees(EntryWork work) { }
    public virtual void Grass(EntryWork work) { }
    public virtual void Objects(EntryWork work) { }
}
