using System.Numerics;
using Mudlark.Engine.Mathematics;
using static Mudlark.Game.Terrain.R_SerializationHelper;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Readers of snapshot numbers that must be finite and within the range a terrain can live with: a value outside
/// it refuses the whole file at its byte offset, before anything is built, so a hostile file cannot hand the
/// physics a position it aborts on or the grass a reach it runs out of memory over.
/// </summary>
public static class SnapshotRanges
{
    /// <summary>Metres from the origin a terrain or a size may reach: far beyond any level, far inside the physics' reach.</summary>
    public const float MaxMetres = 100_000f;

    public static float Float(byte[] bytes, ref int index, float min, float max, string what)
    {
        int at = index;
        float v = DeserializeFloat(bytes, ref index);
        if (!(v >= min && v <= max)) throw new SnapshotFormatException(at, $"{what} from {min} to {max}, not {v}");
        return v;
    }

    /// <summary>Any finite value within ±<paramref name="limit"/> (offsets, tangents, cosmetic figures).</summary>
    public static float Finite(byte[] bytes, ref int index, string what, float limit = 1e6f) => Float(bytes, ref index, -limit, limit, what);

    public static Vector2 Vector2(byte[] bytes, ref int index, float min, float max, string what) =>
        new(Float(bytes, ref index, min, max, what), Float(bytes, ref index, min, max, what));

    public static Vector3 Vector3(byte[] bytes, ref int index, float min, float max, string what) =>
        new(Float(bytes, ref index, min, max, what), Float(bytes, ref index, min, max, what), Float(bytes, ref index, min, max, what));

    public static Vector4 Vector4(byte[] bytes, ref int index, float min, float max, string what) =>
        new(Float(bytes, ref index, min, max, what), Float(bytes, ref index, min, max, what), Float(bytes, ref index, min, max, what), Float(bytes, ref index, min, max, what));

    /// <summary>A colour, each channel from 0 to <paramref name="max"/> (above 1 for bright tints).</summary>
    public static Color Color(byte[] bytes, ref int index, string what, float max = 16f) =>
        new(Float(bytes, ref index, 0f, max, what), Float(bytes, ref index, 0f, max, what), Float(bytes, ref index, 0f, max, what), Float(bytes, ref index, 0f, max, what));

    public static int Int(byte[] bytes, ref int index, int min, int max, string what)
    {
        int at = index;
        int v = DeserializeInt(bytes, ref index);
        if (v < min || v > max) throw new SnapshotFormatException(at, $"{what} from {min} to {max}, not {v}");
        return v;
    }

    /// <summary>An enumeration written as its int: only a value the engine names.</summary>
    public static T Enum<T>(byte[] bytes, ref int index, string what) where T : struct, System.Enum
    {
        int at = index;
        int v = DeserializeInt(bytes, ref index);
        var value = (T)(object)v;
        if (!System.Enum.IsDefined(value)) throw new SnapshotFormatException(at, $"{what} ({string.Join(", ", System.Enum.GetNames<T>())}), not {v}");
        return value;
    }
}
