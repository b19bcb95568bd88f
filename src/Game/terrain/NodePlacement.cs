using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Terrain;

/// <summary>A stored node placement: world position, world rotation, local scale.</summary>
public readonly record struct NodePlacement(Vector3 Position, Quaternion Rotation, Vector3 LocalScale)
{
    public const int ByteSize = 40;

    public void ApplyTo(Node node)
    {
        node.Position = Position;
        node.Rotation = Rotation;
        node.LocalScale = LocalScale;
    }
}
