using System.Numerics;

namespace Mudlark.Engine.Mathematics;

/// <summary>Float and rotation helpers the game code uses everywhere.</summary>
public static class MathExtF
{
    public const float RadiansPerDegree = MathF.PI / 180f;
    public const float DegreesPerRadian = 180f / MathF.PI;

    /// <summary>Moves a toward b by at most delta; b itself when it is that close.</summary>
    public static float StepToward(float a, float b, float delta) =>
        MathF.Abs(b - a) <= delta ? b : a + MathF.Sign(b - a) * delta;

    /// <summary>a + (b − a)·t with t clamped to [0, 1].</summary>
    public static float Blend(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Blend(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static float Clamp(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;

    public static int Clamp(int x, int lo, int hi) => x < lo ? lo : x > hi ? hi : x;

    public static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Rounds to the nearest integer, halves to the even neighbour.</summary>
    public static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    public static float BlendFactor(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;

    /// <summary>One critically damped step toward target; velocity is carried between calls.</summary>
    public static float SmoothApproach(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float seconds)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * seconds;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * seconds;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTarget - current > 0f == output > originalTarget)
        {
            // Landed on the target: it stops there (also with a zero time step, which would divide 0 by 0).
            output = originalTarget;
            velocity = 0f;
        }
        return output;
    }

    public static Vector3 SmoothApproach(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float seconds)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothApproach(current.X, target.X, ref vx, smoothTime, maxSpeed, seconds),
            SmoothApproach(current.Y, target.Y, ref vy, smoothTime, maxSpeed, seconds),
            SmoothApproach(current.Z, target.Z, ref vz, smoothTime, maxSpeed, seconds));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Normalised spherical blend of rotations, t clamped to [0, 1].</summary>
    public static Quaternion BlendRotation(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Clamp01(t)));

    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * DegreesPerRadian;
    }

    /// <summary>Rotation from Euler degrees: roll about z first, then pitch about x, then yaw about y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * RadiansPerDegree, degrees.X * RadiansPerDegree, degrees.Z * RadiansPerDegree);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float pitch = MathF.Asin(Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(f.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * DegreesPerRadian), Wrap360(yaw * DegreesPerRadian), Wrap360(roll * DegreesPerRadian));
    }

    public static float Wrap360(float degrees)
    {
        float w = degrees % 360f;
        if (w < 0) w += 360f;
        return w >= 360f ? 0f : w;
    }

    /// <summary>Turns +z toward forward with the given up; identity for a zero forward.</summary>
    public static Quaternion LookAlong(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any perpendicular right
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookAlong(Vector3 forward) => LookAlong(forward, Vector3.UnitY);

    public static Quaternion AxisRotation(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * RadiansPerDegree);
}
