using System.Numerics;
using Mudlark.Engine.Scenes;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Stands one copy of a template on the ground under the node, turned and scaled as the node is; none where the
/// ground under it is one of the avoided layers. Moved about by whatever poses the node before a generation.
/// </summary>
public sealed class PropNode : GeneratorNode
{
    public Template? Template;
    public List<int> AvoidLayers = new();
    /// <summary>Metres the copy is sunk below the ground, so a tilted foot does not float.</summary>
    public float Sink;

    public override OutputKinds Outputs => OutputKinds.Objects;

    internal override GeneratorStep Freeze() =>
        new Step(Template, new Vector2(Node.Position.X, Node.Position.Z), Node.Rotation, Node.WorldScale, AvoidLayers.ToArray(), Sink);

    private sealed class Step(Template? template, Vector2 at, Quaternion rotation, Vector3 scale, int[] avoid, float sink) : GeneratorStep
    {
        public override void Objects(EntryWork work)
        {
            if (template == null || !work.Covers(at)) return;
            foreach (int layer in avoid)
                if (work.Splat.WeightAt(at, layer) > 0.1f) return;
            var position = new Vector3(at.X, work.Shape.Position.Y + work.Heights.Sample(at) - sink, at.Y);
            work.Objects.Add(new PlacedObject(template, position, rotation, scale));
        }
    }
}
