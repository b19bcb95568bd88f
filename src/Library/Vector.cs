/*
 * Computes new vectors from its arguments and holds no state, so calls can come in any order. The
 * conversions, per-axis edits and distances are single expressions that stand alone. The two
 * direction methods share one length threshold that guards their division. Both circle builders
 * walk the same sequence of angles and leave the trigonometry to one private helper, so its axis
 * convention decides where their points lie.
 */
using System.Numerics;

namespace QuarnLibrary;

/// <summary>Swizzles, per-axis edits, distances, directions and circle points on 2D and 3D vectors.</summary>
public static class Vector
{
    /// <summary>
    /// Lengths at or below this count as no direction. It is compared with the plain length, not
    /// the squared one.
    /// </summary>
    private const float DirectionEpsilon = 0.00001f;
    /// <summary>
    /// π / 180, since MathF.Sin and MathF.Cos take radians.
    /// </summary>
    private const float DegToRad = 0.017453292f;

    // ---- 2D ----

    public static Vector3 ToVector3XY(this Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>The 2D vector laid on the ground plane.</summary>
    public static Vector3 ToVector3XZ(this Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>
    /// Components shift by one axis: X lands in Y and Y in Z, so (2, 3) becomes (0, 2, 3).
    /// ToVector2YZ reverses it.
    /// </summary>
    public static Vector3 ToVector3YZ(this Vector2 v) => new(0f, v.X, v.Y);

    public static float DistanceTo(this Vector2 v, Vector2 target) => Vector2.Distance(v, target);

    /// <summary>
    /// Skips the square root, so compare it with a squared range: 25 for a reach of 5.
    /// </summary>
    public static float DistSqr(this Vector2 v, Vector2 target) => Vector2.DistanceSquared(v, target);

    /// <summary>
    /// The vector arrives by value, so this and the other per-axis edits leave the caller's
    /// variable unchanged; the result has to be assigned.
    /// </summary>
    public static Vector2 AddToX(this Vector2 v, float val) => new(v.X + val, v.Y);

    public static Vector2 AddToY(this Vector2 v, float val) => new(v.X, v.Y + val);

    public static Vector2 SubFromX(this Vector2 v, float val) => new(v.X - val, v.Y);

    public static Vector2 SubFromY(this Vector2 v, float val) => new(v.X, v.Y - val);

    public static Vector2 ScaleX(this Vector2 v, float val) => new(v.X * val, v.Y);

    public static Vector2 ScaleY(this Vector2 v, float val) => new(v.X, v.Y * val);

    public static Vector2 WithX(this Vector2 v, float val) => new(val, v.Y);

    public static Vector2 WithY(this Vector2 v, float val) => new(v.X, val);

    /// <summary>Unit vector from origin to target; zero when the two are (almost) the same point.</summary>
    public static Vector2 DirectionTo(this Vector2 origin, Vector2 target)
    {
        var d = target - origin;
        float length = d.Length();
        // From (1, 1) to (4, 5) the difference is (3, 4) and the length 5, giving (0.6, 0.8).
        // Without the threshold, equal points would divide zero by zero and return NaN.
        return length > DirectionEpsilon ? d / length : Vector2.Zero;
    }

    // ---- 3D ----

    public static Vector2 ToVector2XY(this Vector3 v) => new(v.X, v.Y);

    /// <summary>The ground-plane projection.</summary>
    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.X, v.Z);

    public static Vector2 ToVector2YZ(this Vector3 v) => new(v.Y, v.Z);

    public static float DistanceTo(this Vector3 v, Vector3 target) => Vector3.Distance(v, target);

    public static float DistSqr(this Vector3 v, Vector3 target) => Vector3.DistanceSquared(v, target);

    public static Vector3 AddToX(this Vector3 v, float val) => new(v.X + val, v.Y, v.Z);

    public static Vector3 AddToY(this Vector3 v, float val) => new(v.X, v.Y + val, v.Z);

    public static Vector3 AddToZ(this Vector3 v, float val) => new(v.X, v.Y, v.Z + val);

    public static Vector3 SubFromX(this Vector3 v, float val) => new(v.X - val, v.Y, v.Z);

    public static Vector3 SubFromY(this Vector3 v, float val) => new(v.X, v.Y - val, v.Z);

    public static Vector3 SubFromZ(this Vector3 v, float val) => new(v.X, v.Y, v.Z - val);

    public static Vector3 ScaleX(this Vector3 v, float val) => new(v.X * val, v.Y, v.Z);

    public static Vector3 ScaleY(this Vector3 v, float val) => new(v.X, v.Y * val, v.Z);

    public static Vector3 ScaleZ(this Vector3 v, float val) => new(v.X, v.Y, v.Z * val);

    public static Vector3 WithX(this Vector3 v, float val) => new(val, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float val) => new(v.X, val, v.Z);

    public static Vector3 WithZ(this Vector3 v, float val) => new(v.X, v.Y, val);

    /// <summary>Unit vector from origin to target; zero when the two are (almost) the same point.</summary>
    public static Vector3 DirectionTo(this Vector3 origin, Vector3 target)
    {
        var d = target - origin;
        float length = d.Length();
        // Height counts too: a target 3 up and 4 along +z gives (0, 0.6, 0.8), not a flat heading.
        return length > DirectionEpsilon ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// <paramref name="segments"/> points on a horizontal circle round the origin, starting at
    /// <paramref name="offsetAngle"/> degrees from +z and going towards +x.
    /// </summary>
    public static List<Vector3> CirclePointsList(int segments, float radius, float offsetAngle = 0f)
    {
        var points = new List<Vector3>(segments);
        if (segments < 1) return points;
        float step = 360f / segments;
        float angle = offsetAngle;
        for (int i = 0; i < segments; i++)
        {
            points.Add(CirclePoint(radius, angle));
            // Four segments from offset 0 visit 0, 90, 180 and 270 degrees. The loop ends before
            // the full turn, so the first point is not repeated to close the circle.
            angle += step;
        }
        return points;
    }

    /// <summary>The points of <see cref="CirclePointsList"/> in an array.</summary>
    public static Vector3[] CirclePointsArray(int segments, float radius, float offsetAngle = 0f)
    {
        var points = new Vector3[segments];
        if (segments < 1) return points;
        float step = 360f / segments;
        float angle = offsetAngle;
        for (int i = 0; i < segments; i++)
        {
            points[i] = CirclePoint(radius, angle);
            // Adds up the step just as the list version does; change both loops together or their
            // points will differ.
            angle += step;
        }
        return points;
    }

    /// <summary>
    /// Sine feeds x and cosine z, so 0 degrees gives (0, 0, radius) and 90 gives about (radius, 0,
    /// 0). Swapping them would change the start axis and the direction of travel for both builders.
    /// </summary>
    private static Vector3 CirclePoint(float radius, float angleDegrees)
    {
        float r = angleDegrees * DegToRad;
        return new Vector3(radius * MathF.Sin(r), 0f, radius * MathF.Cos(r));
    }
}
