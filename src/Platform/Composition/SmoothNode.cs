/*
 * Blurs an entry's height grid in place, using settings that Freeze copies and clamps into a Step.
 * Each pass reads the grid, fills a second buffer and copies it back before the next pass starts.
 */
using System.Runtime.CompilerServices;

namespace Mudlark.Platform.Composition;

/// <summary>Softens the heights: a few passes of a 3 × 3 blur, each mixed in by its strength; steep ground eases a little.</summary>
public sealed class SmoothNode : GeneratorNode
{
    public int Passes = 2;
    /// <summary>0 leaves the heights, 1 takes the blurred value.</summary>
    public float Strength = 0.5f;

    public override OutputKinds Outputs => OutputKinds.Height;

    internal override GeneratorStep Freeze() => new Step(Math.Clamp(Passes, 0, 32), Math.Clamp(Strength, 0f, 1f));

    private sealed class Step(int passes, float strength) : GeneratorStep
    {
        public override void Height(EntryWork work)
        {
            var g = work.Heights;
            int res = g.Resolution;
            var source = g.Heights;
            // Kept apart from the source so that every sample in a pass reads unblurred
            // neighbours, whatever order the rows run in.
            var target = new float[source.Length];
            for (int pass = 0; pass < passes; pass++)
            {
                var src = source;
                EntryWork.Rows(res, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
                {
                    for (int col = 0; col < res; col++)
                    {
                        float sum = 0f;
                        // Clamped indices repeat border samples, so the sum has nine terms even at
                        // a corner, which counts itself four times.
                        for (int dz = -1; dz <= 1; dz++)
                            for (int dx = -1; dx <= 1; dx++)
                                sum += src[Math.Clamp(row + dz, 0, res - 1) * res + Math.Clamp(col + dx, 0, res - 1)];
                        float h = src[row * res + col];
                        // With h 10, mean 4 and strength 0.5, the result is 7.
                        target[row * res + col] = h + (sum / 9f - h) * strength;
                    }
                });
                Array.Copy(target, source, source.Length);
            }
        }
    }
}
