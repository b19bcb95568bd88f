/*
 * Answers support queries with the triangle's corner farthest along a direction.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Mudlark.Engine.Physics;

/// <summary>Support map of one terrain triangle.</summary>
internal struct TriangleSupport : ISupportMappable
{
    public JVector A, B, C;

    public readonly void SupportMap(in JVector d, out JVector r)
    {
        float a = JVector.Dot(A, d), b = JVector.Dot(B, d), c = JVector.Dot(C, d);
        // Ties go to the later corner: dots 2, 2, 1 pick B, all equal C.
        r = a > b ? (a > c ? A : C) : (b > c ? B : C);
    }

    public readonly void GetCenter(out JVector p) => p = (1f / 3f) * (A + B + C);
}
