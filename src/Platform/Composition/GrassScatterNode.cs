using System.Numerics;
using System.Runtime.CompilerServices;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Fills the grass (detail) output: tufts per detail cell where the grass layer covers the ground, densest near
/// a route and none on it, thinned by noise.
/// </summary>
public sealed class GrassScatterNode : GeneratorNode
{
    public Template? Prototype;
    public RouteNode? Route;
    /// <summary>Metres from the route beyond which no grass is scattered (everywhere when there is no route).</summary>
    public float MaxDistance = 60f;
    public int GrassLayer;
    /// <summary>Most tufts in one detail cell.</summary>
    public int MaxDensity = 6;
    public int SeedOffset = 17;

    public override OutputKinds Outputs => OutputKinds.Grass;

    internal override GeneratorStep Freeze() => new Step(Prototype, Route?.FrozenPoints() ?? [], MaxDistance, GrassLayer, Math.Clamp(MaxDensity, 0, 16), SeedOffset);

    private sealed class Step(Template? prototype, Vector2[] route, float maxDistance, int grassLayer, int maxDensity, int seedOffset) : GeneratorStep
    {
        public override void Grass(EntryWork work)
        {
            if (prototype == null) return;
            int layer = work.GrassPrototypes.Count;
            work.GrassPrototypes.Add(new DetailPrototype { Prototype = prototype, MinHeight = 0.6f, MaxHeight = 1.1f, MinWidth = 0.7f, MaxWidth = 1.2f });
            // One detail layer is kept per output; later grass nodes add to the same cells.
            if (layer > 0) return;
            var shape = work.Shape;
            int res = shape.DetailResolution;
            float cell = work.DetailCell;
            int seed = work.Seed + seedOffset * 7919;
            EntryWork.Rows(res, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
            {
                for (int col = 0; col < res; col++)
                {
                    var p = new Vector2(shape.Position.X + (col + 0.5f) * cell, shape.Position.Z + (row + 0.5f) * cell);
                    float near = route.Length < 2 ? 1f : 1f - Noise.SmoothStep(maxDistance * 0.5f, maxDistance, RouteGeometry.Distance(route, p));
                    if (near <= 0f) continue;
                    float grass = work.Splat.WeightAt(p, grassLayer);
                    float patch = Noise.SmoothStep(-0.3f, 0.4f, Noise.Fractal(seed, p / 40f, 2));
                    int n = (int)MathF.Round(maxDensity * near * Noise.SmoothStep(0.5f, 0.9f, grass) * patch);
                    work.Grass[row * res + col] = n;
                }
            });
        }
    }
}
