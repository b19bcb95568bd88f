/*
 * Freeze copies the settings into a Step, whose Height adds noise to the work's height grid, rows
 * in parallel. Each row writes only its own samples, and adding instead of assigning keeps what
 * earlier nodes raised.
 */
using System.Runtime.CompilerServices;

namespace Mudlark.Platform.Composition;

/// <summary>Adds layered noise to the heights: rolling fractal ground or ridged crests.</summary>
public sealed class NoiseNode : GeneratorNode
{
    public NoiseShape Shape = NoiseShape.Fractal;
    /// <summary>Metres between the coarsest octave's features.</summary>
    public float Wavelength = 400f;
    /// <summary>Metres the noise adds at its peak.</summary>
    public float Amplitude = 20f;
    /// <summary>Metres added everywhere.</summary>
    public float Offset;
    public int Octaves = 5;
    public float Gain = 0.5f;
    public int SeedOffset;

    public override OutputKinds Outputs => OutputKinds.Height;

    /// <summary>
    /// The lower bounds keep Height from dividing by a zero wavelength, and the noise sums from
    /// ending as 0 / 0 with no octaves.
    /// </summary>
    internal override GeneratorStep Freeze() => new Step(Shape, MathF.Max(1f, Wavelength), Amplitude, Offset, Math.Clamp(Octaves, 1, 10), Gain, SeedOffset);

    private sealed class Step(NoiseShape shape, float wavelength, float amplitude, float offset, int octaves, float gain, int seedOffset) : GeneratorStep
    {
        public override void Height(EntryWork work)
        {
            var g = work.Heights;
            int seed = work.Seed + seedOffset * 7919;
            EntryWork.Rows(g.Resolution, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
            {
                for (int col = 0; col < g.Resolution; col++)
                {
                    // World position, not grid index, so neighbouring terrains continue one
                    // pattern; x = 600 at wavelength 400 gives 1.5.
                    var p = g.WorldAt(col, row) / wavelength;
                    float n = shape == NoiseShape.Ridged ? Noise.Ridged(seed, p, octaves, gain) : Noise.Fractal(seed, p, octaves, gain);
                    // With amplitude 20, fractal noise spans about -20 to 20 around the offset,
                    // ridged about 0 to 20.
                    g.Heights[row * g.Resolution + col] += offset + amplitude * n;
                }
            });
        }
    }
}
