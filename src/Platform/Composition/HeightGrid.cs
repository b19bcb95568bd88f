using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mudlark.Platform.Composition;

/// <summary>
/// One terrain's heights while it is generated: metres above the terrain's base, rows along z, sample (0, 0)
/// at the terrain's corner. Nodes work in world coordinates, so neighbouring terrains meet.
/// </summary>
public sealed class HeightGrid
{
    public HeightGrid(Vector2 corner, float width, int resolution)
    {
        Corner = corner;
        Resolution = resolution;
        Cell = width / (resolution - 1);
        Heights = new float[resolution * resolution];
    }

    public Vector2 Corner { get; }
    public int Resolution { get; }
    /// <summary>Metres between neighbouring samples.</summary>
    public float Cell { get; }
    public float[] Heights { get; }

    public Vector2 WorldAt(int column, int row) => Corner + new Vector2(column * Cell, row * Cell);

    public float At(int column, int row) =>
        Heights[Math.Clamp(row, 0, Resolution - 1) * Resolution + Math.Clamp(column, 0, Resolution - 1)];

    /// <summary>Bilinear height at a world point, clamped to the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(Vector2 world)
    {
        var g = (world - Corner) / Cell;
        float fx = Math.Clamp(g.X, 0f, Resolution - 1.001f), fz = Math.Clamp(g.Y, 0f, Resolution - 1.001f);
        int x = (int)fx, z = (int)fz;
        float tx = fx - x, tz = fz - z;
        return (At(x, z) * (1f - tx) + At(x + 1, z) * tx) * (1f - tz) + (At(x, z + 1) * (1f - tx) + At(x + 1, z + 1) * tx) * tz;
    }

    /// <summary>Slope in degrees at a world point, from central differences.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Slope(Vector2 world)
    {
        float d = Cell;
        float dx = (Sample(world + new Vector2(d, 0f)) - Sample(world - new Vector2(d, 0f))) / (2f * d);
        float dz = (Sample(world + new Vector2(0f, d)) - Sample(world - new Vector2(0f, d))) / (2f * d);
        return MathF.Atan(MathF.Sqrt(dx * dx + dz * dz)) * (180f / MathF.PI);
    }

    /// <summary>How far a point lies below the ground around it (mean of a ring of the given radius), in metres.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Hollowness(Vector2 world, float radius)
    {
        float sum = 0f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            sum += Sample(world + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return sum / 8f - Sample(world);
    }

    /// <summary>The lowest the ground stands, against the centre's height, round a circle of the radius (16 points).</summary>
    public float LowestRise(Vector2 world, float radius)
    {
        float centre = Sample(world), lowest = float.MaxValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            lowest = MathF.Min(lowest, Sample(world + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
        }
        return lowest - centre;
    }
}
