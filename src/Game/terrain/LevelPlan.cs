using System.Numerics;

namespace Mudlark.Game.Terrain;

/// <summary>
/// What a seed decides about a level before any ground exists: the start, the checkpoint loop and where the
/// hills, craters, ridges, valleys, plateaus and the mud dips on the route go. Pure data, the same for a seed on every machine.
/// </summary>
public sealed class LevelPlan
{
    public const int CheckPointCount = 8;
    /// <summary>The level ground: 2048 m square with its corner at (−1024, −1024).</summary>
    public const float Size = 2048f;
    public static readonly Vector2 Corner = new(-1024f, -1024f);
    /// <summary>Half the side of the square the route stays in; the rim rises beyond it.</summary>
    public const float RouteHalfExtent = 700f;

    public readonly record struct Stamp(Mudlark.Platform.Composition.StampShape Shape, Vector2 Centre, float Yaw, float Radius, float Height);

    private LevelPlan(int seed) => Seed = seed;

    public int Seed { get; }
    public Vector2 Start { get; private set; }
    public Vector2[] CheckPoints { get; private set; } = [];
    public List<Stamp> Stamps { get; } = new();
    /// <summary>Shallow dips on the route where mud collects; pressed in after the route is carved.</summary>
    public List<Vector2> MudDips { get; } = new();
    /// <summary>The level's share of the noise: the composition's global seed.</summary>
    public float GlobalSeed => (int)((uint)Seed % 100_000u) / 100f;

    public static LevelPlan For(int seed)
    {
        var plan = new LevelPlan(seed);
        uint state = (uint)seed * 2654435761u ^ 0x6D2B79F5u;
        if (state == 0) state = 1;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 16777216f;
        }
        float Range(float lo, float hi) => lo + (hi - lo) * Next();

        // A loop around a centre: the start and the checkpoints at even turns, each at its own distance.
        var centre = new Vector2(Range(-200f, 200f), Range(-200f, 200f));
        float heading = Range(0f, MathF.Tau);
        float turn = (Next() < 0.5f ? 1f : -1f) * MathF.Tau / (CheckPointCount + 1.4f);
        var points = new Vector2[CheckPointCount + 1];
        for (int i = 0; i <= CheckPointCount; i++)
        {
            float a = heading + i * turn + Range(-0.12f, 0.12f);
            float r = Range(230f, 400f);
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            points[i] = Vector2.Clamp(p, new Vector2(-RouteHalfExtent), new Vector2(RouteHalfExtent));
        }
        plan.Start = points[0];
        plan.CheckPoints = points[1..];

        void Add(Mudlark.Platform.Composition.StampShape shape, int count, float rLo, float rHi, float hLo, float hHi)
        {
            for (int i = 0; i < count; i++)
                plan.Stamps.Add(new Stamp(shape, new Vector2(Range(-850f, 850f), Range(-850f, 850f)), Range(0f, 360f), Range(rLo, rHi), Range(hLo, hHi)));
        }
        Add(Mudlark.Platform.Composition.StampShape.Hill, 9, 50f, 130f, 12f, 38f);
        Add(Mudlark.Platform.Composition.StampShape.Crater, 3, 40f, 80f, 6f, 12f);
        Add(Mudlark.Platform.Composition.StampShape.Ridge, 4, 120f, 260f, 10f, 24f);
        Add(Mudlark.Platform.Composition.StampShape.Valley, 3, 150f, 300f, 8f, 16f);
        Add(Mudlark.Platform.Composition.StampShape.Plateau, 2, 60f, 120f, 8f, 18f);

        // Every second leg crosses a mud dip half way along.
        for (int i = 1; i < points.Length; i += 2)
            plan.MudDips.Add(Vector2.Lerp(points[i - 1], points[i], Range(0.4f, 0.6f)));
        return plan;
    }

    /// <summary>The route's points in driving order: the start, then every checkpoint.</summary>
    public List<Vector2> Route()
    {
        var route = new List<Vector2> { Start };
        route.AddRange(CheckPoints);
        return route;
    }
}
