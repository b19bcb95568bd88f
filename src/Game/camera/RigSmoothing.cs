using System.Numerics;

namespace Mudlark.Game.Camera;

/// <summary>Critically damped smoothing of a whole vector toward a goal, with no speed limit.</summary>
internal static class RigSmoothing
{
    /// <summary>One step of <paramref name="dt"/> seconds; <paramref name="velocity"/> carries over to the next step.</summary>
    public static Vector3 Step(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        float s = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / s;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var d = current - goal;
        var t = (velocity + omega * d) * dt;
        velocity = (velocity - omega * t) * e;
        var result = goal + (d + t) * e;
        // Past the goal: stop on it rather than swing back.
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
