using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Scenes;

namespace Mudlark.Platform.Composition;

/// <summary>Places copies of an object template: in the deepest hollows or scattered, apart from each other and off the avoided layers.</summary>
public sealed class ObjectScatterNode : GeneratorNode
{
    public Template? Template;
    public ObjectPlacement Placement = ObjectPlacement.Scattered;
    public int Count = 20;
    public float MinSpacing = 40f;
    public float MaxSlope = 20f;
    public Vector2 ScaleRange = new(0.8f, 1.4f);
    public List<int> AvoidLayers = new();
    /// <summary>For hollows: the radius of the ring a hollow is measured against, and the least depth that counts.</summary>
    public float HollowRadius = 14f;
    public float MinHollow = 0.5f;
    /// <summary>
    /// For hollows: the radius of a flat object's footprint (a puddle's water), 0 for none. A hollow counts only where the
    /// ground all round the footprint stands no lower than its centre, so the object never hangs over falling ground.
    /// </summary>
    public float BasinRadius;
    /// <summary>World rectangle (x → x, y → z) the node scatters in; everywhere when empty.</summary>
    public Rect Region;
    public int SeedOffset = 23;

    public override OutputKinds Outputs => OutputKinds.Objects;

    internal override GeneratorStep Freeze() => new Step(this);

    private sealed class Step(ObjectScatterNode n) : GeneratorStep
    {
        private readonly Template? _template = n.Template;
        private readonly ObjectPlacement _placement = n.Placement;
        private readonly int _count = Math.Max(0, n.Count), _seedOffset = n.SeedOffset;
        private readonly float _spacing = n.MinSpacing, _maxSlope = n.MaxSlope, _hollowRadius = n.HollowRadius, _minHollow = n.MinHollow, _basin = n.BasinRadius;
        private readonly Vector2 _scale = n.ScaleRange;
        private readonly int[] _avoid = n.AvoidLayers.ToArray();
        private readonly Rect _region = n.Region;

        public override void Objects(EntryWork work)
        {
            if (_template == null || _count == 0) return;
            int seed = work.Seed + _seedOffset * 7919;
            var candidates = new List<(float score, Vector2 p)>();
            var shape = work.Shape;
            const float step = 8f;
            int cells = (int)(shape.Size.X / step);
            for (int cz = 1; cz < cells - 1; cz++)
                for (int cx = 1; cx < cells - 1; cx++)
                {
                    var p = new Vector2(shape.Position.X + cx * step, shape.Position.Z + cz * step);
                    if (Avoided(work, p) || work.Heights.Slope(p) > _maxSlope) continue;
                    float score;
                    if (_placement == ObjectPlacement.Hollows)
                    {
                        score = work.Heights.Hollowness(p, _hollowRadius);
                        if (score < _minHollow || (_basin > 0f && work.Heights.LowestRise(p, _basin) < 0f)) continue;
                    }
                    else score = Noise.Unit(seed, cx, cz);
                    candidates.Add((score, p));
                }
            // Best first; ties keep grid order, so the result does not depend on the sort's stability.
            candidates.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : a.p.Y != b.p.Y ? a.p.Y.CompareTo(b.p.Y) : a.p.X.CompareTo(b.p.X));
            var placed = new List<Vector2>();
            foreach (var (_, p) in candidates)
            {
                if (placed.Count == _count) break;
                bool clear = true;
                foreach (var q in placed)
                    if (Vector2.DistanceSquared(p, q) < _spacing * _spacing) { clear = false; break; }
                if (!clear) continue;
                placed.Add(p);
                uint h = Noise.Mix(seed + 1, (int)p.X, (int)p.Y);
                float s = _scale.X + (_scale.Y - _scale.X) * (h & 0xFFFF) / 65535f;
                var position = new Vector3(p.X, shape.Position.Y + work.Heights.Sample(p), p.Y);
                float yaw = (h >> 16) / 65535f * 360f;
                work.Objects.Add(new PlacedObject(_template, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f), new Vector3(s)));
            }
        }

        private bool Avoided(EntryWork work, Vector2 p)
        {
            if (_region.Width > 0f && (p.X < _region.XMin || p.X >= _region.XMax || p.Y < _region.YMin || p.Y >= _region.YMax)) return true;
            foreach (int layer in _avoid)
                if (work.Splat.WeightAt(p, layer) > 0.1f) return true;
            return false;
        }
    }
}
