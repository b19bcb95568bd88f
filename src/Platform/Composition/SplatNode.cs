using System.Runtime.CompilerServices;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Paints the ground layers by rules: rock on steep slopes, dirt on moderate ones and in noisy patches, mud in
/// hollows, grass elsewhere. Layer indices refer to the terrain entry's splat prototypes. Put it before nodes
/// that paint over its layers (a route's track).
/// </summary>
public sealed class SplatNode : GeneratorNode
{
    public int GrassLayer;
    public int DirtLayer = 1;
    public int RockLayer = 2;
    public int MudLayer = 3;
    /// <summary>Slopes (degrees) where dirt and rock begin to show.</summary>
    public float DirtSlope = 14f;
    public float RockSlope = 28f;
    /// <summary>Heights (metres) above which rock shows on gentler slopes too.</summary>
    public float RockHeight = 150f;
    /// <summary>Metres a point must lie below the ground around it to be mud.</summary>
    public float MudHollow = 0.6f;
    public float HollowRadius = 14f;
    /// <summary>Metres between the dirt patches of the noise rule.</summary>
    public float PatchWavelength = 90f;
    public int SeedOffset = 5;

    public override OutputKinds Outputs => OutputKinds.Splat | OutputKinds.Colour;

    internal override GeneratorStep Freeze() => new Step(this);

    private sealed class Step(SplatNode n) : GeneratorStep
    {
        private readonly int _grass = n.GrassLayer, _dirt = n.DirtLayer, _rock = n.RockLayer, _mud = n.MudLayer;
        private readonly float _dirtSlope = n.DirtSlope, _rockSlope = n.RockSlope, _rockHeight = n.RockHeight;
        private readonly float _mudHollow = n.MudHollow, _hollowRadius = n.HollowRadius, _patch = MathF.Max(1f, n.PatchWavelength);
        private readonly int _seedOffset = n.SeedOffset;

        public override void Splat(EntryWork work)
        {
            var s = work.Splat;
            var h = work.Heights;
            int seed = work.Seed + _seedOffset * 7919;
            EntryWork.Rows(s.Resolution, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
            {
                for (int col = 0; col < s.Resolution; col++)
                {
                    var p = s.WorldAt(col, row);
                    float slope = h.Slope(p);
                    float height = h.Sample(p);
                    float patch = Noise.Fractal(seed, p / _patch, 3);
                    float rock = MathF.Max(Noise.SmoothStep(_rockSlope - 4f, _rockSlope + 4f, slope), Noise.SmoothStep(_rockHeight, _rockHeight + 30f, height) * Noise.SmoothStep(8f, 16f, slope));
                    float dirt = MathF.Max(Noise.SmoothStep(_dirtSlope - 4f, _dirtSlope + 4f, slope), Noise.SmoothStep(0.25f, 0.55f, patch)) * (1f - rock);
                    float mud = Noise.SmoothStep(_mudHollow, _mudHollow * 2f, h.Hollowness(p, _hollowRadius)) * (1f - rock);
                    var w = s.CellWeights(col, row);
                    Add(w, _rock, rock);
                    Add(w, _mud, mud);
                    Add(w, _dirt, dirt * (1f - mud));
                    Add(w, _grass, MathF.Max(0f, 1f - rock - mud - dirt * (1f - mud)));
                }
            });
        }

        /// <summary>A tint that varies gently over the ground and darkens hollows: the colour output.</summary>
        public override void Colour(EntryWork work)
        {
            var s = work.Splat;
            var h = work.Heights;
            int seed = work.Seed + _seedOffset * 7919 + 1;
            EntryWork.Rows(s.Resolution, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
            {
                for (int col = 0; col < s.Resolution; col++)
                {
                    var p = s.WorldAt(col, row);
                    float n = Noise.Fractal(seed, p / 160f, 3);
                    float hollow = Math.Clamp(h.Hollowness(p, _hollowRadius) * 0.15f, -0.12f, 0.2f);
                    float k = Math.Clamp(1f + 0.12f * n - hollow, 0.6f, 1.15f);
                    float warm = 1f + 0.05f * Noise.Fractal(seed + 3, p / 300f, 2);
                    work.Tint[row * s.Resolution + col] = new ByteColor(Byte(k * warm * 0.87f), Byte(k * 0.87f), Byte(k / warm * 0.87f), 255);
                }
            });
        }

        private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

        private static void Add(Span<float> w, int layer, float v)
        {
            if ((uint)layer < (uint)w.Length) w[layer] += v;
        }
    }
}
