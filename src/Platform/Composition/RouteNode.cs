using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Carves a drivable track through its points in order: the ground along it follows a smoothed, grade-limited
/// profile and eases back into the land over the shoulders; the track gets its own splat layer.
/// </summary>
public sealed class RouteNode : GeneratorNode
{
    /// <summary>World x, z of the route's points, in driving order.</summary>
    public List<Vector2> Points = new();
    /// <summary>Half the width of the flat track, metres.</summary>
    public float HalfWidth = 5f;
    /// <summary>Metres over which the track eases back into the land.</summary>
    public float Shoulder = 28f;
    /// <summary>Radius of the flat pad around each point.</summary>
    public float PadRadius = 16f;
    /// <summary>Steepest climb along the track, rise over run.</summary>
    public float MaxGrade = 0.22f;
    public int TrackLayer = 4;
    /// <summary>A layer the track does not paint over (mud stays mud where the route dips), or −1.</summary>
    public int KeepLayer = -1;

    public override OutputKinds Outputs => OutputKinds.Height | OutputKinds.Splat;

    internal Vector2[] FrozenPoints() => Points.ToArray();

    internal override GeneratorStep Freeze() => new Step(Points.ToArray(), HalfWidth, Shoulder, PadRadius, MaxGrade, TrackLayer, KeepLayer);

    private sealed class Step(Vector2[] points, float halfWidth, float shoulder, float pad, float maxGrade, int trackLayer, int keepLayer) : GeneratorStep
    {
        private const float ProfileStep = 4f;

        public override void Height(EntryWork work)
        {
            if (points.Length < 2) return;
            var g = work.Heights;
            var profile = Profile(g);
            float reach = halfWidth + shoulder;
            EntryWork.Rows(g.Resolution, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
            {
                for (int col = 0; col < g.Resolution; col++)
                {
                    var p = g.WorldAt(col, row);
                    float d = Nearest(p, out float s, out float toPoint);
                    if (d > reach && toPoint > pad * 2f) continue;
                    float along = profile[Math.Clamp((int)MathF.Round(s / ProfileStep), 0, profile.Length - 1)];
                    float k = MathF.Max(1f - Noise.SmoothStep(halfWidth, reach, d), 1f - Noise.SmoothStep(pad, pad * 2f, toPoint));
                    ref float h = ref g.Heights[row * g.Resolution + col];
                    h += (along - h) * k;
                }
            });
        }

        public override void Splat(EntryWork work)
        {
            if (points.Length < 2) return;
            var s = work.Splat;
            if ((uint)trackLayer >= (uint)s.Layers) return;
            EntryWork.Rows(s.Resolution, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
            {
                for (int col = 0; col < s.Resolution; col++)
                {
                    float d = Nearest(s.WorldAt(col, row), out _, out _);
                    float k = 1f - Noise.SmoothStep(halfWidth * 0.7f, halfWidth + 3f, d);
                    if (k <= 0f) continue;
                    var w = s.CellWeights(col, row);
                    if ((uint)keepLayer < (uint)w.Length) k *= 1f - Math.Clamp(w[keepLayer], 0f, 1f);
                    for (int l = 0; l < w.Length; l++) w[l] *= 1f - k;
                    w[trackLayer] += k;
                }
            });
        }

        /// <summary>Heights along the route every few metres: the land, smoothed, then held to the grade limit.</summary>
        private float[] Profile(HeightGrid g)
        {
            float length = 0f;
            for (int i = 1; i < points.Length; i++) length += Vector2.Distance(points[i - 1], points[i]);
            int n = (int)(length / ProfileStep) + 2;
            var raw = new float[n];
            for (int i = 0; i < n; i++) raw[i] = g.Sample(PointAt(i * ProfileStep));
            var smooth = new float[n];
            const int window = 10;
            for (int pass = 0; pass < 3; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    float sum = 0f;
                    int count = 0;
                    for (int j = Math.Max(0, i - window); j <= Math.Min(n - 1, i + window); j++, count++) sum += raw[j];
                    smooth[i] = sum / count;
                }
                (raw, smooth) = (smooth, raw);
            }
            float rise = maxGrade * ProfileStep;
            LimitGrade(raw, rise, null);
            // Level at every point (the start, the checkpoints): a buggy set down there stands still. The track
            // then ramps to meet each level stretch within the grade.
            var level = new bool[n];
            float at = 0f;
            for (int p = 0; p < points.Length; p++)
            {
                if (p > 0) at += Vector2.Distance(points[p - 1], points[p]);
                int centre = Math.Clamp((int)MathF.Round(at / ProfileStep), 0, n - 1);
                int reach = (int)MathF.Ceiling(pad * 1.5f / ProfileStep);
                for (int j = Math.Max(0, centre - reach); j <= Math.Min(n - 1, centre + reach); j++)
                {
                    raw[j] = raw[centre];
                    level[j] = true;
                }
            }
            LimitGrade(raw, rise, level);
            return raw;
        }

        /// <summary>Holds each step of the profile to the rise, both ways; entries marked fixed stay as they are.</summary>
        private static void LimitGrade(float[] h, float rise, bool[]? fixedAt)
        {
            for (int i = 1; i < h.Length; i++)
                if (fixedAt == null || !fixedAt[i]) h[i] = Math.Clamp(h[i], h[i - 1] - rise, h[i - 1] + rise);
            for (int i = h.Length - 2; i >= 0; i--)
                if (fixedAt == null || !fixedAt[i]) h[i] = Math.Clamp(h[i], h[i + 1] - rise, h[i + 1] + rise);
        }

        private Vector2 PointAt(float s)
        {
            for (int i = 1; i < points.Length; i++)
            {
                float len = Vector2.Distance(points[i - 1], points[i]);
                if (s <= len || i == points.Length - 1) return Vector2.Lerp(points[i - 1], points[i], len > 0f ? Math.Clamp(s / len, 0f, 1f) : 0f);
                s -= len;
            }
            return points[^1];
        }

        /// <summary>Distance to the route, the arc length at the nearest point, and the distance to the nearest route point.</summary>
        private float Nearest(Vector2 p, out float along, out float toPoint)
        {
            float best = float.MaxValue, start = 0f;
            along = 0f;
            toPoint = Vector2.Distance(p, points[0]);
            for (int i = 1; i < points.Length; i++)
            {
                var a = points[i - 1];
                var ab = points[i] - a;
                float len2 = ab.LengthSquared(), len = MathF.Sqrt(len2);
                float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                float d = Vector2.Distance(p, a + ab * t);
                if (d < best)
                {
                    best = d;
                    along = start + t * len;
                }
                toPoint = MathF.Min(toPoint, Vector2.Distance(p, points[i]));
                start += len;
            }
            return best;
        }
    }
}
