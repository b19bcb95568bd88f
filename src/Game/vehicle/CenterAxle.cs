using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

/// <summary>Keeps a connecting part centred between two nodes and rolled to follow their height difference.</summary>
public sealed class CenterAxle : Component
{
    public Node? PointA;
    public Node? PointB;

    protected override void OnFrame()
    {
        if (PointA == null || PointB == null) return;
        var d = PointB.Position - PointA.Position;
        Node.Position = PointA.Position + d / 2f;
        float a = MathExtF.Angle(PointA.LocalPosition - PointB.LocalPosition, -Vector3.UnitY);
        // Level ends (90 degrees from straight down) give no roll.
        Node.LocalEulerDegrees = new Vector3(0f, 0f, a - 90f);
    }
}
