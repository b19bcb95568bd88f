using System.Numerics;

namespace GameSystem;

/// <summary>The game's own per-axis replace helpers on 3D vectors.</summary>
public static class Core
{
    public static Vector3 WithX(this Vector3 vec, float val) => new(val, vec.Y, vec.Z);

    public static Vector3 WithY(this Vector3 vec, float val) => new(vec.X, val, vec.Z);

    public static Vector3 WithZ(this Vector3 vec, float val) => new(vec.X, vec.Y, val);
}
