using System.Numerics;

namespace Mudlark.Game.Trial;

/// <summary>Where the buggy was at one point of the recorded run's coarse track.</summary>
public readonly record struct PoseSample(Vector3 Position, Quaternion Rotation)
{
    public bool IsFinite =>
        float.IsFinite(Position.X) && float.IsFinite(Position.Y) && float.IsFinite(Position.Z)
        && float.IsFinite(Rotation.X) && float.IsFinite(Rotation.Y) && float.IsFinite(Rotation.Z) && float.IsFinite(Rotation.W)
        && Position.LengthSquared() < 1e12f;

    /// <summary>The pose a share <paramref name="t"/> of the way to <paramref name="next"/>.</summary>
    public PoseSample Toward(PoseSample next, float t) =>
        new(Vector3.Lerp(Position, next.Position, t), Quaternion.Slerp(Rotation, next.Rotation, t));
}
