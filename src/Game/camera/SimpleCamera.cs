using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Camera;

/// <summary>
/// Eases its node toward a target's position plus a fixed world offset, and optionally toward the target's
/// rotation, after every frame's updates.
/// </summary>
public sealed class SimpleCamera : Component
{
    public Node? target;
    public bool lerpRotation = true;
    /// <summary>Fraction of the remaining distance closed per second.</summary>
    public float positionSmooth = 10f;
    public float rotationSmooth = 10f;
    /// <summary>Added to the target's position in world axes: it does not turn with the target.</summary>
    public Vector3 offset;

    protected override void OnLateFrame()
    {
        if (target == null || target.IsDestroyed) return;
        float dt = Engine.Time.Delta;
        Node.Position = MathExtF.Blend(Node.Position, target.Position + offset, positionSmooth * dt);
        if (lerpRotation)
            Node.Rotation = Quaternion.Lerp(Node.Rotation, target.Rotation, MathExtF.Clamp01(rotationSmooth * dt));
    }
}
