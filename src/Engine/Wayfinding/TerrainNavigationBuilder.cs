using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Terrain;

namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// Turns a copy of a terrain's heights and trees into a navigation mesh: a grid of cells over the terrain,
/// each kept (two triangles of area "Walkable") unless it is too steep or a tree stands too close. Works on
/// copies only, so it runs on any thread.
/// </summary>
public sealed class TerrainNavigationBuilder
{
    private readonly TerrainData _heights;
    private readonly Vector3 _corner;
    private readonly Vector3[] _trees;
    private readonly float[] _treeRadii;
    private readonly TerrainNavigationSettings _settings;

    /// <summary>
    /// Copies what the build needs; call on the thread that owns the terrain data. The heights go into
    /// <paramref name="reuse"/> when it has the same resolution and size and no build reads it any more: a large
    /// terrain's heights are megabytes, and rebuilds after edits come every few seconds.
    /// </summary>
    public TerrainNavigationBuilder(TerrainData data, Vector3 corner, TerrainNavigationSettings settings, TerrainData? reuse = null)
    {
        _settings = settings;
        _corner = corner;
        _heights = reuse != null && reuse.HeightmapResolution == data.HeightmapResolution && reuse.Size == data.Size
            ? reuse
            : new TerrainData { HeightmapResolution = data.HeightmapResolution, Size = data.Size };
        data.RawHeights.CopyTo(_heights.RawHeights, 0);
        var trees = data.Trees;
        _trees = new Vector3[trees.Length];
        _treeRadii = new float[trees.Length];
        for (int i = 0; i < trees.Length; i++)
        {
            _trees[i] = corner + trees[i].Position * data.Size;
            _treeRadii[i] = settings.TreeClearance * MathF.Max(trees[i].WidthScale, 0f) + settings.AgentRadius;
        }
    }

    /// <summary>The copy of the heights this builder reads.</summary>
    public TerrainData Heights => _heights;

    /// <summary>Whether another builder copied the very same heights, trees, place and settings (and so builds the same mesh).</summary>
    public bool HasSameInputs(TerrainNavigationBuilder other) =>
        _corner == other._corner && _settings == other._settings
        && _heights.HeightmapResolution == other._heights.HeightmapResolution && _heights.Size == other._heights.Size
        && _heights.RawHeights.AsSpan().SequenceEqual(other._heights.RawHeights)
        && _trees.AsSpan().SequenceEqual(other._trees) && _treeRadii.AsSpan().SequenceEqual(other._treeRadii);

    public NavigationMeshData Build()
    {
        var size = _heights.Size;
        float cellSize = MathF.Max(_settings.CellSize, 0.25f);
        int columns = Math.Max(1, (int)MathF.Round(size.X / cellSize));
        int rows = Math.Max(1, (int)MathF.Round(size.Z / cellSize));
        float cx = size.X / columns, cz = size.Z / rows;
        var blocked = BlockedByTrees(columns, rows, cx, cz);
        float minUp = MathF.Cos(_settings.MaxSlopeDegrees * MathExtF.RadiansPerDegree);

        // Grid corners are numbered row by row; only those a kept cell uses become vertices.
        var vertexOf = new int[(columns + 1) * (rows + 1)];
        Array.Fill(vertexOf, -1);
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                if (blocked[r * columns + c]) continue;
                var p00 = Corner(c, r, cx, cz, columns, rows);
                var p10 = Corner(c + 1, r, cx, cz, columns, rows);
                var p01 = Corner(c, r + 1, cx, cz, columns, rows);
                var p11 = Corner(c + 1, r + 1, cx, cz, columns, rows);
                if (!Flat(p00, p01, p11, minUp) || !Flat(p00, p11, p10, minUp)) continue;
                if (_heights.SteepnessAtFraction((c + 0.5f) / columns, (r + 0.5f) / rows) > _settings.MaxSlopeDegrees) continue;
                int i00 = Vertex(c, r), i10 = Vertex(c + 1, r), i01 = Vertex(c, r + 1), i11 = Vertex(c + 1, r + 1);
                // Wound so the face normal points up (cross of the first two edges).
                // One by one: a collection expression here would be a new array per cell.
                indices.Add(i00);
                indices.Add(i01);
                indices.Add(i11);
                indices.Add(i00);
                indices.Add(i11);
                indices.Add(i10);
            }
        }
        var areas = new byte[indices.Count / 3];
        Array.Fill(areas, (byte)NavigationAreas.Walkable);
        return new NavigationMeshData(vertices.ToArray(), indices.ToArray(), areas);

        int Vertex(int c, int r)
        {
            ref int slot = ref vertexOf[r * (columns + 1) + c];
            if (slot < 0)
            {
                slot = vertices.Count;
                vertices.Add(Corner(c, r, cx, cz, columns, rows));
            }
            return slot;
        }
    }

    private Vector3 Corner(int c, int r, float cx, float cz, int columns, int rows) =>
        _corner + new Vector3(c * cx, _heights.HeightAtFraction((float)c / columns, (float)r / rows), r * cz);

    private static bool Flat(Vector3 a, Vector3 b, Vector3 c, float minUp)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 0f && n.Y / len >= minUp;
    }

    /// <summary>Cells that some tree's clearance circle overlaps.</summary>
    private bool[] BlockedByTrees(int columns, int rows, float cx, float cz)
    {
        var blocked = new bool[columns * rows];
        for (int i = 0; i < _trees.Length; i++)
        {
            float x = _trees[i].X - _corner.X, z = _trees[i].Z - _corner.Z, radius = _treeRadii[i];
            int c0 = Math.Max(0, (int)MathF.Floor((x - radius) / cx)), c1 = Math.Min(columns - 1, (int)MathF.Floor((x + radius) / cx));
            int r0 = Math.Max(0, (int)MathF.Floor((z - radius) / cz)), r1 = Math.Min(rows - 1, (int)MathF.Floor((z + radius) / cz));
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    // Distance from the tree to the nearest point of the cell.
                    float dx = MathF.Max(MathF.Max(c * cx - x, x - (c + 1) * cx), 0f);
                    float dz = MathF.Max(MathF.Max(r * cz - z, z - (r + 1) * cz), 0f);
                    if (dx * dx + dz * dz < radius * radius) blocked[r * columns + c] = true;
                }
            }
        }
        return blocked;
    }
}
