using System.Numerics;
using Mudlark.Engine;

namespace GameSystem.Vehicle;

/// <summary>Keeps a connecting part centred between two nodes and rolled to follow their height difference.</summary>
public sealed class CenterAxle : Component
{
    public Node? PointA;
    public Node? PointB;

    protected override void OnFrame()
    {
        if (PointA == null || PointB == null) return;
        var d = PointB.position - PointA.position;
        node.position = PointA.position + d / 2f;
        float a = MathExtF.Angle(PointA.localPosition - PointB.localPosition, -Vector3.UnitY);
        // Level ends (90 degrees from straight down) give no roll.
        node.localEulerAngles = new Vector3(0f, 0f, a - 90f);
    }
}
