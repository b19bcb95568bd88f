/*
 * Turns torque impulses into angular velocity changes for PhysicsBody and for PhysicsWorld's
 * sub-step.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Mudlark.Engine.Physics;

internal static class PhysicsMath
{
    /// <summary>World inverse inertia times a vector, from the body-space tensor and the orientation.</summary>
    public static Vector3 MulInverseInertia(RigidBody body, Vector3 v)
    {
        // Static and kinematic bodies get zero, so torque leaves their spin unchanged.
        if (body.MotionType != MotionType.Dynamic) return Vector3.Zero;
        Quaternion q = body.Orientation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var m = body.InverseInertia;
        var r = Mul(m, local);
        return Vector3.Transform(r, q);
    }

    /// <summary>
    /// Symmetry lets the entries below the diagonal reuse M12, M13 and M23.
    /// </summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
