using System.Numerics;
using System.Runtime.InteropServices;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Terrain;

namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// Turns a copy of a terrain's heights and trees into a navigation mesh: a grid of cells over the terrain,
/// each kept (two triangles of area "Walkable") unless it is too steep or a tree stands too close, built whole or
/// tile by tile (<see cref="TileCells"/> cells a side), so an edit rebuilds only the tiles round it. Works on copies
/// only, so it runs on any thread.
/// </summary>
public sealed class TerrainNavigationBuilder
{
    /// <summary>Cells along a side of one tile: 128 m of ground at the usual 4 m cells.</summary>
    public const int TileCells = 32;

    private readonly TerrainData _heights;
    private readonly Vector3 _corner;
    private readonly Vector3[] _trees;
    private readonly float[] _treeRadii;
    private readonly TerrainNavigationSettings _settings;
    private readonly int _columns, _rows;
    private readonly float _cx, _cz, _minUp;

    /// <summary>
    /// Copies what the build needs; call on the thread that owns the terrain data. The heights go into
    /// <paramref name="reuse"/> when it has the same resolution and size and no build reads it any more: a large
    /// terrain's heights are megabytes, and rebuilds after edits come every few seconds. A reused copy that is
    /// already up to date but for <paramref name="changed"/> (samples: x, y = first column and row; z, w = columns
    /// and rows) takes only those samples.
    /// </summary>
    public TerrainNavigationBuilder(TerrainData data, Vector3 corner, TerrainNavigationSettings settings, TerrainData? reuse = null,
        (int x, int y, int width, int height)? changed = null)
    {
        _settings = settings;
        _corner = corner;
        bool reused = reuse != null && reuse.HeightmapResolution == data.HeightmapResolution && reuse.Size == data.Size;
        _heights = reused ? reuse! : new TerrainData { HeightmapResolution = data.HeightmapResolution, Size = data.Size };
        if (reused && changed is var (x, y, w, h))
        {
            int res = data.HeightmapResolution;
            int x0 = Math.Clamp(x, 0, res), x1 = Math.Clamp(x + w, 0, res), y0 = Math.Clamp(y, 0, res), y1 = Math.Clamp(y + h, 0, res);
            for (int r = y0; r < y1; r++) data.RawHeights.AsSpan(r * res + x0, x1 - x0).CopyTo(_heights.RawHeights.AsSpan(r * res + x0));
        }
        else data.RawHeights.CopyTo(_heights.RawHeights, 0);
        var trees = data.Trees;
        _trees = new Vector3[trees.Length];
        _treeRadii = new float[trees.Length];
        for (int i = 0; i < trees.Length; i++)
        {
            _trees[i] = corner + trees[i].Position * data.Size;
            _treeRadii[i] = settings.TreeClearance * MathF.Max(trees[i].WidthScale, 0f) + settings.AgentRadius;
        }
        var size = data.Size;
        float cellSize = MathF.Max(settings.CellSize, 0.25f);
        _columns = Math.Max(1, (int)MathF.Round(size.X / cellSize));
        _rows = Math.Max(1, (int)MathF.Round(size.Z / cellSize));
        _cx = size.X / _columns;
        _cz = size.Z / _rows;
        _minUp = MathF.Cos(settings.MaxSlopeDegrees * MathExtF.RadiansPerDegree);
    }

    /// <summary>The copy of the heights this builder reads.</summary>
    public TerrainData Heights => _heights;

    /// <summary>Tiles along x and along z.</summary>
    public int TilesX => (_columns + TileCells - 1) / TileCells;
    public int TilesZ => (_rows + TileCells - 1) / TileCells;

    /// <summary>A digest of the copied heights, trees, place and settings: builders with the same one build the same mesh.</summary>
    public byte[] InputsDigest()
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        hash.AppendData(MemoryMarshal.AsBytes(_heights.RawHeights.AsSpan()));
        hash.AppendData(MemoryMarshal.AsBytes(_trees.AsSpan()));
        hash.AppendData(MemoryMarshal.AsBytes(_treeRadii.AsSpan()));
        Span<float> shape = [_corner.X, _corner.Y, _corner.Z, _heights.Size.X, _heights.Size.Y, _heights.Size.Z, _heights.HeightmapResolution,
            _settings.CellSize, _settings.MaxSlopeDegrees, _settings.TreeClearance, _settings.AgentRadius];
        hash.AppendData(MemoryMarshal.AsBytes(shape));
        return hash.GetHashAndReset();
    }

    /// <summary>The whole terrain as one mesh.</summary>
    public NavigationMeshData Build() => BuildCells(0, 0, _columns, _rows);

    /// <summary>One tile, by its column and row among the tiles.</summary>
    public NavigationMeshData BuildTile(int tileX, int tileZ) =>
        BuildCells(tileX * TileCells, tileZ * TileCells, Math.Min(_columns, (tileX + 1) * TileCells), Math.Min(_rows, (tileZ + 1) * TileCells));

    /// <summary>
    /// The tiles whose cells read samples in a rectangle (x, y = first column and row; z, w = columns and rows), as
    /// first and last tile columns and rows: a cell reads the samples of its corners and, for its slope, one beyond.
    /// </summary>
    public (int x0, int z0, int x1, int z1) TilesOfSamples(int x, int y, int width, int height)
    {
        int res = _heights.HeightmapResolution;
        float perCellX = (res - 1) / (float)_columns, perCellZ = (res - 1) / (float)_rows;
        int c0 = (int)MathF.Floor((x - 2) / perCellX), c1 = (int)MathF.Floor((x + width + 1) / perCellX);
        int r0 = (int)MathF.Floor((y - 2) / perCellZ), r1 = (int)MathF.Floor((y + height + 1) / perCellZ);
        return (Math.Clamp(c0 / TileCells, 0, TilesX - 1), Math.Clamp(r0 / TileCells, 0, TilesZ - 1),
            Math.Clamp(c1 / TileCells, 0, TilesX - 1), Math.Clamp(r1 / TileCells, 0, TilesZ - 1));
    }

    /// <summary>
    /// The tiles a tree's clearance reaches, as in <see cref="TilesOfSamples"/>: as this builder copied it, and as
    /// wide as a tree four times the usual width, so a tree made narrower (felled) frees what it blocked before.
    /// </summary>
    public (int x0, int z0, int x1, int z1) TilesOfTree(int index)
    {
        if ((uint)index >= (uint)_trees.Length) return (0, 0, TilesX - 1, TilesZ - 1);
        float x = _trees[index].X - _corner.X, z = _trees[index].Z - _corner.Z;
        float radius = MathF.Max(_treeRadii[index], _settings.TreeClearance * 4f + _settings.AgentRadius);
        int c0 = (int)MathF.Floor((x - radius) / _cx), c1 = (int)MathF.Floor((x + radius) / _cx);
        int r0 = (int)MathF.Floor((z - radius) / _cz), r1 = (int)MathF.Floor((z + radius) / _cz);
        return (Math.Clamp(c0 / TileCells, 0, TilesX - 1), Math.Clamp(r0 / TileCells, 0, TilesZ - 1),
            Math.Clamp(c1 / TileCells, 0, TilesX - 1), Math.Clamp(r1 / TileCells, 0, TilesZ - 1));
    }

    /// <summary>The cells from column c0, row r0 up to (not including) c1, r1.</summary>
    private NavigationMeshData BuildCells(int c0, int r0, int c1, int r1)
    {
        int width = c1 - c0, height = r1 - r0;
        var blocked = BlockedByTrees(c0, r0, width, height);

        // Grid corners are numbered row by row; only those a kept cell uses become vertices.
        var vertexOf = new int[(width + 1) * (height + 1)];
        Array.Fill(vertexOf, -1);
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int r = r0; r < r1; r++)
        {
            for (int c = c0; c < c1; c++)
            {
                if (blocked[(r - r0) * width + c - c0]) continue;
                var p00 = Corner(c, r);
                var p10 = Corner(c + 1, r);
                var p01 = Corner(c, r + 1);
                var p11 = Corner(c + 1, r + 1);
                if (!Flat(p00, p01, p11, _minUp) || !Flat(p00, p11, p10, _minUp)) continue;
                if (_heights.SteepnessAtFraction((c + 0.5f) / _columns, (r + 0.5f) / _rows) > _settings.MaxSlopeDegrees) continue;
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
            ref int slot = ref vertexOf[(r - r0) * (width + 1) + c - c0];
            if (slot < 0)
            {
                slot = vertices.Count;
                vertices.Add(Corner(c, r));
            }
            return slot;
        }
    }

    private Vector3 Corner(int c, int r) =>
        _corner + new Vector3(c * _cx, _heights.HeightAtFraction((float)c / _columns, (float)r / _rows), r * _cz);

    private static bool Flat(Vector3 a, Vector3 b, Vector3 c, float minUp)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 0f && n.Y / len >= minUp;
    }

    /// <summary>Cells of the block from column c0, row r0 that some tree's clearance circle overlaps.</summary>
    private bool[] BlockedByTrees(int c0, int r0, int width, int height)
    {
        var blocked = new bool[width * height];
        for (int i = 0; i < _trees.Length; i++)
        {
            float x = _trees[i].X - _corner.X, z = _trees[i].Z - _corner.Z, radius = _treeRadii[i];
            int a0 = Math.Max(c0, (int)MathF.Floor((x - radius) / _cx)), a1 = Math.Min(c0 + width - 1, (int)MathF.Floor((x + radius) / _cx));
            int b0 = Math.Max(r0, (int)MathF.Floor((z - radius) / _cz)), b1 = Math.Min(r0 + height - 1, (int)MathF.Floor((z + radius) / _cz));
            for (int r = b0; r <= b1; r++)
            {
                for (int c = a0; c <= a1; c++)
                {
                    // Distance from the tree to the nearest point of the cell.
                    float dx = MathF.Max(MathF.Max(c * _cx - x, x - (c + 1) * _cx), 0f);
                    float dz = MathF.Max(MathF.Max(r * _cz - z, z - (r + 1) * _cz), 0f);
                    if (dx * dx + dz * dz < radius * radius) blocked[(r - r0) * width + c - c0] = true;
                }
            }
        }
        return blocked;
    }
}
