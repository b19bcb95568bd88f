using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Mudlark.Engine.Physics;

/// <summary>A primitive shape carrying its collider, so queries and filters map back without a lookup.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, Collider owner, Vector3 basePosition, Quaternion baseRotation)
        : base(inner, basePosition, JMatrix.CreateFromQuaternion(baseRotation))
    {
        Owner = owner;
        BasePosition = basePosition;
    }

    public readonly Collider Owner;
    /// <summary>Offset in the body node's frame before the centre of mass is taken off.</summary>
    public readonly Vector3 BasePosition;
}
