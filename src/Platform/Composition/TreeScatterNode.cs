using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Scatters trees of its prototypes on a jittered grid: one chance per cell (so never closer than about half the
/// spacing), thinned by noise into woods and clearings, kept off steep slopes and off the layers it avoids.
/// </summary>
public sealed class TreeScatterNode : GeneratorNode
{
    public List<Template> Prototypes = new();
    /// <summary>Metres between grid cells; at most one tree per cell.</summary>
    public float Spacing = 14f;
    /// <summary>Chance of a tree in a cell where the woods noise is full.</summary>
    public float Density = 0.7f;
    public float MaxSlope = 24f;
    /// <summary>Splat layers (track, mud) where no tree grows.</summary>
    public List<int> AvoidLayers = new();
    public Vector2 WidthScale = new(0.8f, 1.3f);
    public Vector2 HeightScale = new(0.8f, 1.4f);
    public float WoodsWavelength = 260f;
    /// <summary>A route the trees keep clear of, and by how many metres.</summary>
    public RouteNode? Route;
    public float RouteClearance = 14f;
    /// <summary>World rectangle (x → x, y → z) the node scatters in; everywhere when empty.</summary>
    public Rect Region;
    public int SeedOffset = 11;

    public override OutputKinds Outputs => OutputKinds.Trees;

    internal override GeneratorStep Freeze() => new Step(this);

    private sealed class Step(TreeScatterNode n) : GeneratorStep
    {
        private readonly Template[] _prototypes = n.Prototypes.ToArray();
        private readonly float _spacing = MathF.Max(2f, n.Spacing), _density = n.Density, _maxSlope = n.MaxSlope, _woods = MathF.Max(1f, n.WoodsWavelength);
        private readonly int[] _avoid = n.AvoidLayers.ToArray();
        private readonly Rect _region = n.Region;
        private readonly Vector2 _width = n.WidthScale, _height = n.HeightScale;
        private readonly int _seedOffset = n.SeedOffset;
        private readonly Vector2[] _route = n.Route?.FrozenPoints() ?? [];
        private readonly float _clearance = n.RouteClearance;

        public override void Trees(EntryWork work)
        {
            if (_prototypes.Length == 0) return;
            int first = work.TreePrototypes.Count;
            foreach (var t in _prototypes) work.TreePrototypes.Add(new TreePrototype { Template = t });
            var shape = work.Shape;
            int seed = work.Seed + _seedOffset * 7919;
            int cells = (int)(shape.Size.X / _spacing);
            for (int cz = 0; cz < cells; cz++)
                for (int cx = 0; cx < cells; cx++)
                {
                    var p = new Vector2(shape.Position.X + (cx + 0.25f + 0.5f * Noise.Unit(seed, cx, cz * 3 + 1)) * _spacing,
                        shape.Position.Z + (cz + 0.25f + 0.5f * Noise.Unit(seed, cx, cz * 3 + 2)) * _spacing);
                    float woods = Noise.SmoothStep(-0.1f, 0.35f, Noise.Fractal(seed + 1, p / _woods, 3));
                    if (Noise.Unit(seed + 2, cx, cz) >= _density * woods) continue;
                    if (Avoided(work, p) || work.Heights.Slope(p) > _maxSlope) continue;
                    float u = (p.X - shape.Position.X) / shape.Size.X, v = (p.Y - shape.Position.Z) / shape.Size.Z;
                    uint h = Noise.Mix(seed + 3, cx, cz);
                    work.Trees.Add(new TreeInstance
                    {
                        Position = new Vector3(u, work.Heights.Sample(p) / shape.Size.Y, v),
                        WidthScale = Lerp(_width, (h & 0xFF) / 255f),
                        HeightScale = Lerp(_height, (h >> 8 & 0xFF) / 255f),
                        Rotation = (h >> 16 & 0xFF) / 255f * MathF.Tau,
                        Color = new ByteColor(255, 255, 255),
                        LightmapColor = new ByteColor(255, 255, 255),
                        PrototypeIndex = first + (int)((h >> 24) % (uint)_prototypes.Length),
                    });
                }
        }

        private bool Avoided(EntryWork work, Vector2 p)
        {
            if (_region.Width > 0f && (p.X < _region.XMin || p.X >= _region.XMax || p.Y < _region.YMin || p.Y >= _region.YMax)) return true;
            if (_route.Length > 1 && RouteGeometry.Distance(_route, p) < _clearance) return true;
            foreach (int layer in _avoid)
                if (work.Splat.WeightAt(p, layer) > 0.1f) return true;
            return false;
        }

        private static float Lerp(Vector2 range, float t) => range.X + (range.Y - range.X) * t;
    }
}
