using System.Numerics;

namespace Mudlark.Platform.Composition;

/// <summary>One terrain's splat weights while it is generated: layers per cell, rows along z.</summary>
public sealed class SplatGrid
{
    public SplatGrid(Vector2 corner, float width, int resolution, int layers)
    {
        Corner = corner;
        Resolution = resolution;
        Layers = layers;
        Cell = width / (resolution - 1);
        Weights = new float[resolution * resolution * layers];
    }

    public Vector2 Corner { get; }
    public int Resolution { get; }
    public int Layers { get; }
    public float Cell { get; }
    public float[] Weights { get; }

    public Vector2 WorldAt(int column, int row) => Corner + new Vector2(column * Cell, row * Cell);

    public Span<float> CellWeights(int column, int row) => Weights.AsSpan((row * Resolution + column) * Layers, Layers);

    /// <summary>The weight of a layer at the cell nearest a world point; 0 outside the grid or for a missing layer.</summary>
    public float WeightAt(Vector2 world, int layer)
    {
        if ((uint)layer >= (uint)Layers) return 0f;
        var g = (world - Corner) / Cell;
        int x = (int)MathF.Round(g.X), z = (int)MathF.Round(g.Y);
        if ((uint)x >= (uint)Resolution || (uint)z >= (uint)Resolution) return 0f;
        return Weights[(z * Resolution + x) * Layers + layer];
    }

    /// <summary>Scales every cell's weights to sum to 1 (the first layer takes a cell with none).</summary>
    public void Normalize()
    {
        for (int i = 0; i < Resolution * Resolution; i++)
        {
            var w = Weights.AsSpan(i * Layers, Layers);
            float sum = 0f;
            foreach (var v in w) sum += v;
            if (sum <= 1e-6f)
            {
                if (Layers > 0) w[0] = 1f;
                continue;
            }
            for (int l = 0; l < w.Length; l++) w[l] /= sum;
        }
    }
}
