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
