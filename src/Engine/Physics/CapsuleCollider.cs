/*
 * Gives the base collider's Attach a capsule scaled by the node and turned from y to the axis
 * Direction picks.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Mudlark.Engine.Physics;

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height, caps included.</summary>
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction = 1;
    public Vector3 Center;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        float axisScale = Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The cross-section must stay round, so the larger of the two scales across the axis sets
        // the radius.
        float radial = Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(1e-3f, MathF.Abs(Radius) * radial);
        // Length between the caps: height 2 and radius 0.5 at scale 1 leave 1; a height under
        // twice the radius gives 0, a sphere.
        float straight = MathF.Max(0f, MathF.Abs(Height) * axisScale - 2f * r);
        // The library's capsule runs along local y.
        rotation = Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, straight);
    }
}
