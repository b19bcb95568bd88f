/*
 * Turns a centre and radius into a scaled sphere shape plus its offset.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Mudlark.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public Vector3 Center;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        // The largest scale axis sets the size: radius 0.5 at scale (1, 2, 1) gives 1.
        return new SphereShape(MathF.Max(1e-3f, MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }
}
