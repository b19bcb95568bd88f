using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Hands out random positions in a box on the node's own x and z axes, or in a disc around the node, sized by its scale.</summary>
public sealed class RandomPositionRange : Component
{
    private static readonly Color OutlineColor = new(0f, 1f, 0f);

    /// <summary>True: a box on the node's local x and z axes; false: a disc around the node.</summary>
    public bool useBox;

    /// <summary>The largest of the node's world scale components.</summary>
    public float Radius
    {
        get
        {
            var s = Node.WorldScale;
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public Vector3 GetPosition()
    {
        var random = Engine.Random;
        var p = Node.Position;
        if (useBox)
        {
            var s = Node.WorldScale;
            float a = random.Range(-s.X, s.X);
            float b = random.Range(-s.Z, s.Z);
            return p + Node.Right * a + Node.Forward * b;
        }
        // The flattened ball: denser toward the centre than a uniform disc, which suits a crowd around a spot.
        var u = random.InUnitBall;
        return p + new Vector3(u.X, 0f, u.Z) * Radius;
    }

    protected override void OnDrawGuides(Guides guides)
    {
        if (useBox) guides.Box(Node.Position, Node.WorldScale * 2f, Node.Rotation, OutlineColor);
        else guides.Sphere(Node.Position, Radius, OutlineColor);
    }
}
