using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// Draws the rev counter in its parent dial's rectangle: a scale from 0 to 5000 rpm and a needle along the node's
/// local roll angle, the angle the vehicle camera writes (-175 degrees at rest, 1 degree per 20 rpm). It is drawn on
/// the dashboard's canvas, so a menu over the dashboard covers it too.
/// </summary>
public sealed class RevNeedle : UIDrawing
{
    private static readonly Color Scale = new(0.85f, 0.87f, 0.9f, 0.85f);
    private static readonly Color Redline = new(0.95f, 0.2f, 0.15f, 0.95f);
    private static readonly Color Needle = new(1f, 0.45f, 0.1f, 1f);

    protected override void Fill(DrawList2D list, Rect _)
    {
        // The dial's own rectangle, not the needle's: the needle turns, and the bounds of a turned rectangle
        // grow and shrink with its angle.
        var rt = Node.Parent?.Get<UIRect>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        var centre = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 1f) return;
        list.Ring(centre, radius, MathF.Max(1f, radius * 0.04f), Scale);
        for (int rpm = 0; rpm <= 5000; rpm += 500)
        {
            var dir = Direction(rpm / 20f - 175f);
            float inner = rpm % 1000 == 0 ? 0.78f : 0.88f;
            list.Line(centre + dir * (radius * inner), centre + dir * (radius * 0.97f), MathF.Max(1f, radius * 0.035f), rpm >= 4500 ? Redline : Scale);
        }
        var needle = Direction(Node.LocalEulerDegrees.Z);
        list.Line(centre - needle * (radius * 0.12f), centre + needle * (radius * 0.85f), MathF.Max(2f, radius * 0.05f), Needle);
        list.Circle(centre, radius * 0.09f, Scale);
    }

    private static Vector2 Direction(float degrees)
    {
        float a = degrees * MathExtF.RadiansPerDegree;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
