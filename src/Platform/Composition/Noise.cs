using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mudlark.Platform.Composition;

/// <summary>Seeded gradient noise on an integer lattice, and its fractal and ridged sums. Pure, so any thread may call it.</summary>
public static class Noise
{
    // Sixteen directions round the circle: a lattice point's gradient is picked by its hash, with no trigonometry.
    private static readonly Vector2[] Directions = MakeDirections();

    private static Vector2[] MakeDirections()
    {
        var d = new Vector2[16];
        for (int i = 0; i < d.Length; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / 16f), MathF.Sin(i * MathF.Tau / 16f));
        return d;
    }

    /// <summary>Gradient noise in about [-1, 1]; zero at lattice points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Gradient(int seed, float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float u = Fade(fx), v = Fade(fy);
        float a = Dot(Hash(seed, ix, iy), fx, fy);
        float b = Dot(Hash(seed, ix + 1, iy), fx - 1f, fy);
        float c = Dot(Hash(seed, ix, iy + 1), fx, fy - 1f);
        float d = Dot(Hash(seed, ix + 1, iy + 1), fx - 1f, fy - 1f);
        return 1.4f * (a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v);
    }

    /// <summary>Octaves of gradient noise, each twice as fine and <paramref name="gain"/> as strong; about [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(int seed, Vector2 p, int octaves, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Gradient(seed + o * 1013, p.X, p.Y);
            norm += amp;
            amp *= gain;
            // A slight turn per octave keeps the lattice from lining up.
            p = new Vector2(p.X * 1.6f - p.Y * 1.2f, p.X * 1.2f + p.Y * 1.6f);
        }
        return sum / norm;
    }

    /// <summary>Sharp crests where the noise crosses zero, weighted by the octave above; about [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ridged(int seed, Vector2 p, int octaves, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f, weight = 1f;
        for (int o = 0; o < octaves; o++)
        {
            float n = 1f - MathF.Abs(Gradient(seed + o * 1013, p.X, p.Y));
            n *= n * weight;
            weight = Math.Clamp(n * 1.5f, 0f, 1f);
            sum += amp * n;
            norm += amp;
            amp *= gain;
            p = new Vector2(p.X * 1.6f - p.Y * 1.2f, p.X * 1.2f + p.Y * 1.6f);
        }
        return sum / norm;
    }

    /// <summary>A well-mixed 32-bit value of a seed and two integers.</summary>
    public static uint Mix(int seed, int x, int y)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A value in [0, 1) from a seed and two integers.</summary>
    public static float Unit(int seed, int x, int y) => (Mix(seed, x, y) >> 8) / 16777216f;

    private static Vector2 Hash(int seed, int x, int y) => Directions[Mix(seed, x, y) >> 28];

    private static float Dot(Vector2 g, float x, float y) => g.X * x + g.Y * y;

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>0 up to lo, 1 from hi, smooth between.</summary>
    public static float SmoothStep(float lo, float hi, float x)
    {
        float t = Math.Clamp((x - lo) / (hi - lo), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
