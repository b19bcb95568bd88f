using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Raises the land beyond an inner rectangle into a rim and, farther out, ridged mountains: the edge of the
/// playable ground is a climb too steep to drive, and the terrains beyond it are a skyline of land.
/// </summary>
public sealed class RimNode : GeneratorNode
{
    /// <summary>World x, z corners of the rectangle left as it is.</summary>
    public Vector2 InnerMin = new(-900f, -900f);
    public Vector2 InnerMax = new(900f, 900f);
    /// <summary>Metres over which the rim rises to its full height.</summary>
    public float RimWidth = 120f;
    public float RimHeight = 70f;
    public float MountainHeight = 160f;
    public float MountainWavelength = 700f;
    public int SeedOffset = 31;

    public override OutputKinds Outputs => OutputKinds.Height;

    internal override GeneratorStep Freeze() => new Step(InnerMin, InnerMax, MathF.Max(1f, RimWidth), RimHeight, MountainHeight, MathF.Max(1f, MountainWavelength), SeedOffset);

    private sealed class Step(Vector2 min, Vector2 max, float width, float rim, float mountains, float wavelength, int seedOffset) : GeneratorStep
    {
        public override void Height(EntryWork work)
        {
            var g = work.Heights;
            int seed = work.Seed + seedOffset * 7919;
            EntryWork.Rows(g.Resolution, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
            {
                for (int col = 0; col < g.Resolution; col++)
                {
                    var p = g.WorldAt(col, row);
                    var outside = Vector2.Max(Vector2.Max(min - p, p - max), Vector2.Zero);
                    float d = MathF.Max(outside.X, outside.Y);
                    if (d <= 0f) continue;
                    float k = Noise.SmoothStep(0f, width, d);
                    float far = Noise.SmoothStep(width * 0.5f, width * 4f, d);
                    g.Heights[row * g.Resolution + col] += rim * k + mountains * far * Noise.Ridged(seed, p / wavelength, 5);
                }
            });
        }
    }
}
