using System.Numerics;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Spins its node at a steady rate about the world's axes or its own.</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 rotationSpeed;
    public CoordinateSpace rotationSpace = CoordinateSpace.World;

    public Vector3 RotationSpeed
    {
        get => rotationSpeed;
        set => rotationSpeed = value;
    }

    public CoordinateSpace RotationSpace
    {
        get => rotationSpace;
        set => rotationSpace = value;
    }

    protected override void OnFrame() => Node.Rotate(rotationSpeed * Engine.Time.Delta, rotationSpace);
}
