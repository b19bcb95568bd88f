using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Flow;

/// <summary>
/// Marks a node that must stay at the world origin (the level's own node, which level-wide helpers hang off).
/// There is no scene editor to hide it from; in the guide pass (paused) it puts the node back at the origin,
/// unturned and unscaled, so a debugging nudge cannot leave it elsewhere.
/// </summary>
public sealed class NotEditable : Component
{
    protected override void OnDrawGuides(Guides guides)
    {
        Node.SetPose(Vector3.Zero, Quaternion.Identity);
        Node.LocalScale = Vector3.One;
    }
}
