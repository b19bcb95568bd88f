using System.Numerics;
using Mudlark.Engine;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The shape of the level: rolling hills, a valley, a few steep climbs, a flat street section, mud puddles,
/// tree clusters and the checkpoint route. Pure data from a fixed hash noise, so every run of the level is the same.
/// World x and z run from <see cref="Origin"/> over <see cref="Size"/> metres.
/// </summary>
public static class LevelLayout
{
    public const int Resolution = 513;
    public const float Size = 1024f;
    public const float HeightRange = 80f;
    public const float BaseHeight = 20f;
    public static readonly Vector2 Origin = new(-Size / 2, -Size / 2);

    public static readonly Vector2 Start = new(-300f, -350f);

    /// <summary>The checkpoints in the order they are passed.</summary>
    public static readonly Vector2[] CheckPoints =
    [
        new(-130f, -245f),
        new(60f, -300f),
        new(215f, -140f),
        new(250f, 110f),
        new(60f, 260f),
        new(-190f, 215f),
        new(-310f, 10f),
        new(-90f, -100f),
    ];

    /// <summary>The street: a straight paved strip from the start toward the first checkpoint.</summary>
    public static readonly Vector2 StreetFrom = Start + new Vector2(-10f, -7f);
    public static readonly Vector2 StreetTo = new(-155f, -262f);
    public const float StreetHalfWidth = 6f;

    public readonly record struct Puddle(Vector2 Centre, float Radius);

    public static readonly Puddle[] Puddles =
    [
        new(new Vector2(-35f, -275f), 9f),
        new(new Vector2(236f, -20f), 10f),
        new(new Vector2(-60f, 240f), 9f),
        new(new Vector2(-265f, 120f), 8f),
        new(new Vector2(120f, 40f), 12f),
    ];

    public readonly record struct Bump(Vector2 Centre, float Height, float Sigma);

    /// <summary>Steep climbs: the route crosses the first two; the others stand beside it.</summary>
    public static readonly Bump[] Hills =
    [
        new(new Vector2(140f, -230f), 14f, 26f),
        new(new Vector2(160f, 195f), 16f, 28f),
        new(new Vector2(-20f, 20f), 30f, 45f),
        new(new Vector2(330f, -330f), 26f, 40f),
        new(new Vector2(-380f, 300f), 28f, 50f),
    ];

    // Fixed heights the per-sample height reads; computed once, after the shapes above exist.
    private static readonly float StreetFromHeight = RawHeight(StreetFrom.X, StreetFrom.Y);
    private static readonly float StreetToHeight = RawHeight(StreetTo.X, StreetTo.Y);
    private static readonly float[] PuddleFloors = Array.ConvertAll(Puddles, p => RawHeight(p.Centre.X, p.Centre.Y) - 0.5f);

    /// <summary>Terrain height in metres above the terrain's base at world (x, z).</summary>
    public static float Height(float x, float z)
    {
        float h = RawHeight(x, z);

        // Keep the buggy in: the ground rises steeply near the edges.
        float edge = MathF.Min(MathF.Min(x - Origin.X, Origin.X + Size - x), MathF.Min(z - Origin.Y, Origin.Y + Size - z));
        if (edge < 40f) h += (40f - edge) * (40f - edge) * 0.04f;

        // The street is flat across and follows a straight grade along.
        float street = DistanceToSegment(new Vector2(x, z), StreetFrom, StreetTo, out float t);
        float streetHeight = StreetHeight(t);
        h = MathExtF.Blend(h, streetHeight, 1f - SmoothStep(StreetHalfWidth + 1f, StreetHalfWidth + 12f, street));

        for (int i = 0; i < Puddles.Length; i++)
        {
            var p = Puddles[i];
            float d = Vector2.Distance(new Vector2(x, z), p.Centre);
            h = MathExtF.Blend(h, PuddleFloors[i], 1f - SmoothStep(p.Radius * 0.8f, p.Radius * 1.8f, d));
        }
        return MathF.Max(0.5f, MathF.Min(HeightRange - 0.5f, h));
    }

    /// <summary>Height of the street's surface at parameter t (0 at the start end).</summary>
    public static float StreetHeight(float t) => StreetFromHeight + (StreetToHeight - StreetFromHeight) * t;

    /// <summary>The floor of a puddle's dip, half a metre below the land around it.</summary>
    public static float PuddleFloor(int puddle) => PuddleFloors[puddle];

    private static float RawHeight(float x, float z)
    {
        float h = BaseHeight + 7f * Fbm(x / 170f, z / 170f) + 2f * Fbm(x / 45f + 31.7f, z / 45f - 12.3f);
        float valleyZ = 40f * MathF.Sin(x / 140f) + 60f;
        float dv = (z - valleyZ) / 45f;
        h -= 9f * MathF.Exp(-dv * dv);
        foreach (var hill in Hills)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(x, z), hill.Centre) / (hill.Sigma * hill.Sigma);
            h += hill.Height * MathF.Exp(-0.5f * d2);
        }
        return h;
    }

    /// <summary>Distance from p to the route, for keeping trees off it.</summary>
    public static float DistanceToRoute(Vector2 p)
    {
        float best = float.MaxValue;
        var from = Start;
        foreach (var to in CheckPoints)
        {
            best = MathF.Min(best, DistanceToSegment(p, from, to, out _));
            from = to;
        }
        return best;
    }

    /// <summary>Tree positions (world x, z), in clusters that keep clear of the route, street and puddles.</summary>
    public static List<Vector2> TreePositions()
    {
        var result = new List<Vector2>();
        uint seed = 12345;
        for (int cluster = 0; cluster < 16; cluster++)
        {
            var centre = new Vector2(Rand(ref seed) * 820f - 410f, Rand(ref seed) * 820f - 410f);
            int count = 10 + (int)(Rand(ref seed) * 18f);
            for (int i = 0; i < count; i++)
            {
                float angle = Rand(ref seed) * MathF.Tau;
                float r = MathF.Sqrt(Rand(ref seed)) * 45f;
                var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                if (IsClear(p)) result.Add(p);
            }
        }
        return result;
    }

    private static bool IsClear(Vector2 p)
    {
        if (MathF.Abs(p.X) > Size / 2 - 30f || MathF.Abs(p.Y) > Size / 2 - 30f) return false;
        if (DistanceToRoute(p) < 28f) return false;
        if (DistanceToSegment(p, StreetFrom, StreetTo, out _) < StreetHalfWidth + 10f) return false;
        foreach (var cp in CheckPoints)
            if (Vector2.Distance(p, cp) < 40f) return false;
        foreach (var puddle in Puddles)
            if (Vector2.Distance(p, puddle.Centre) < puddle.Radius + 8f) return false;
        return true;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>0 up to lo, 1 from hi, smooth between.</summary>
    internal static float SmoothStep(float lo, float hi, float x)
    {
        float t = Math.Clamp((x - lo) / (hi - lo), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Rand(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Fractal value noise in about [-1, 1].</summary>
    private static float Fbm(float x, float z)
    {
        float sum = 0, amp = 0.6f;
        for (int o = 0; o < 3; o++)
        {
            sum += amp * ValueNoise(x, z);
            x *= 2.03f;
            z *= 2.03f;
            amp *= 0.45f;
        }
        return sum;
    }

    private static float ValueNoise(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float ux = fx * fx * (3 - 2 * fx), uz = fz * fz * (3 - 2 * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * ux + (c - a) * uz + (a - b - c + d) * ux * uz;
    }

    private static float Hash(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
