using System.Numerics;
using System.Runtime.CompilerServices;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Presses a shape into the heights at the node's pose: its position is the centre, its turn about y the
/// heading of ridges and valleys, its scale stretches the footprint (x, z) and the height (y).
/// </summary>
public sealed class StampNode : GeneratorNode
{
    public StampShape Shape = StampShape.Hill;
    /// <summary>Footprint radius in metres at scale 1 (half the length of a ridge or valley).</summary>
    public float Radius = 60f;
    /// <summary>Metres at scale 1: the top of a hill or plateau, the depth of a crater or valley.</summary>
    public float Height = 15f;

    public override OutputKinds Outputs => OutputKinds.Height;

    internal override GeneratorStep Freeze()
    {
        var scale = Node.WorldScale;
        var fwd = Node.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        var centre = new Vector2(Node.Position.X, Node.Position.Z);
        return new Step(Shape, centre, yaw, MathF.Max(0.5f, Radius * MathF.Abs(scale.X)), MathF.Max(0.5f, Radius * MathF.Abs(scale.Z)), Height * scale.Y);
    }

    private sealed class Step(StampShape shape, Vector2 centre, float yaw, float radiusX, float radiusZ, float height) : GeneratorStep
    {
        public override void Height(EntryWork work)
        {
            var g = work.Heights;
            float reach = MathF.Max(radiusX, radiusZ) * (shape is StampShape.Ridge or StampShape.Valley ? 1.5f : 1.1f);
            // Only the samples under the footprint.
            int c0 = Math.Max(0, (int)((centre.X - reach - g.Corner.X) / g.Cell)), c1 = Math.Min(g.Resolution - 1, (int)((centre.X + reach - g.Corner.X) / g.Cell) + 1);
            int r0 = Math.Max(0, (int)((centre.Y - reach - g.Corner.Y) / g.Cell)), r1 = Math.Min(g.Resolution - 1, (int)((centre.Y + reach - g.Corner.Y) / g.Cell) + 1);
            if (c0 > c1 || r0 > r1) return;
            float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
            EntryWork.Rows(r1 - r0 + 1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (i) =>
            {
                int row = r0 + i;
                for (int col = c0; col <= c1; col++)
                {
                    var d = g.WorldAt(col, row) - centre;
                    // Local axes: across (x) and along (z) the heading.
                    float across = (d.X * cos - d.Y * sin) / radiusX;
                    float along = (d.X * sin + d.Y * cos) / radiusZ;
                    g.Heights[row * g.Resolution + col] += height * Profile(across, along);
                }
            });
        }

        private float Profile(float across, float along)
        {
            float r = MathF.Sqrt(across * across + along * along);
            switch (shape)
            {
                case StampShape.Hill:
                    return r >= 1f ? 0f : Bell(r);
                case StampShape.Plateau:
                    return 1f - Noise.SmoothStep(0.55f, 1f, r);
                case StampShape.Crater:
                    // A bowl with a raised lip.
                    if (r >= 1f) return 0f;
                    float bowl = -Bell(r / 0.75f);
                    float lip = 0.35f * Bell(MathF.Abs(r - 0.75f) / 0.25f);
                    return bowl + lip;
                default:
                    // Ridges and valleys run along the heading, narrow across it, tapering at both ends.
                    float across4 = MathF.Abs(across) * 3f;
                    float taper = 1f - Noise.SmoothStep(0.6f, 1.2f, MathF.Abs(along));
                    float p = across4 >= 1f ? 0f : Bell(across4) * taper;
                    return shape == StampShape.Valley ? -p : p;
            }
        }

        private static float Bell(float r)
        {
            if (r >= 1f) return 0f;
            float t = 1f - r * r;
            return t * t;
        }
    }
}
