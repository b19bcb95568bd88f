/*
 * Describes the boxes that Frustum.Intersects tests, such as the one ParticleSystem builds around
 * its particles for culling. Center and Extents are the only state; Size, Min and Max follow from
 * them. Include rebuilds both from the widened corners.
 */
using System.Numerics;

namespace Mudlark.Engine.Mathematics;

/// <summary>Axis-aligned box given by centre and half extents.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>
    /// Both corners are worked out before SetMinMax writes anything, so the old box is read whole.
    /// A point already inside leaves the corners as they were, up to rounding.
    /// </summary>
    public void Include(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Include(Bounds other)
    {
        Include(other.Min);
        Include(other.Max);
    }

    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The world-space box that holds this local box after a transform.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Taking absolute values keeps negative matrix entries from shrinking the box. The result
        // can be looser than the turned shape: a unit cube turned 45 degrees about z gets about
        // 1.41 wide in x and y.
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * Extents.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * Extents.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * Extents.Z;
        return new Bounds { Center = c, Extents = ax + ay + az };
    }
}
