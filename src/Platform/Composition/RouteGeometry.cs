/*
 * Measures to the nearest spot on any segment, ends included.
 */
using System.Numerics;

namespace Mudlark.Platform.Composition;

internal static class RouteGeometry
{
    /// <summary>Distance from a point to a polyline.</summary>
    public static float Distance(Vector2[] route, Vector2 p)
    {
        // Returned unchanged for fewer than two points.
        float best = float.MaxValue;
        for (int i = 1; i < route.Length; i++)
        {
            var a = route[i - 1];
            var ab = route[i] - a;
            // Coincident points would divide by zero, so t stays 0.
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
