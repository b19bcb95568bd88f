/*
 * Gives the base collider's Attach a box whose sides are the absolute Size times the node's scale,
 * each raised to at least 0.001.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Mudlark.Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var s = Vector3.Max(Abs(Size) * scale, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
