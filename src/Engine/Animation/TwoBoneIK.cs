using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Animation;

/// <summary>Analytic inverse kinematics for a chain of two bones, such as upper arm and forearm.</summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches the
    /// target, or, out of reach, points straight at it. The elbow bends toward the world point
    /// <paramref name="hint"/>, or keeps the side it bends to now when there is no hint.
    /// </summary>
    public static void Solve(Node upper, Node lower, Node end, Vector3 target, Vector3? hint = null)
    {
        var root = upper.Position;
        var elbow = lower.Position;
        float upperLength = Vector3.Distance(root, elbow);
        float lowerLength = Vector3.Distance(elbow, end.Position);
        var toTarget = target - root;
        float distance = toTarget.Length();
        if (upperLength < Epsilon || lowerLength < Epsilon || distance < Epsilon) return;

        var dir = toTarget / distance;
        float reach = MathExtF.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-5f, upperLength + lowerLength - 1e-5f);
        var pole = BendDirection(dir, (hint ?? elbow) - root);

        // Law of cosines: the angle at the root between the target line and the upper bone.
        float cos = MathExtF.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        float sin = MathF.Sqrt(1f - cos * cos);
        var newElbow = root + (dir * cos + pole * sin) * upperLength;

        upper.Rotation = RotationBetween(elbow - root, newElbow - root) * upper.Rotation;
        var movedElbow = lower.Position;
        var reachPoint = root + dir * reach;
        lower.Rotation = RotationBetween(end.Position - movedElbow, reachPoint - movedElbow) * lower.Rotation;
    }

    /// <summary>Unit vector across the target line toward the preferred bend; elbows down when nothing says otherwise.</summary>
    private static Vector3 BendDirection(Vector3 dir, Vector3 preferred)
    {
        var pole = preferred - dir * Vector3.Dot(preferred, dir);
        if (pole.LengthSquared() > 1e-10f) return Vector3.Normalize(pole);
        pole = -Vector3.UnitY - dir * Vector3.Dot(-Vector3.UnitY, dir);
        if (pole.LengthSquared() > 1e-10f) return Vector3.Normalize(pole);
        return Vector3.Normalize(-Vector3.UnitZ - dir * Vector3.Dot(-Vector3.UnitZ, dir));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 1f - Epsilon) return Quaternion.Identity;
        if (dot < -1f + Epsilon)
        {
            var axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
