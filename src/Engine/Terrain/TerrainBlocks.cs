using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Terrain;

/// <summary>
/// A terrain's far chunks drawn as blocks of <see cref="Side"/> × <see cref="Side"/> chunks baked into one mesh per
/// block: far away a chunk is a few dozen triangles, and as a draw call of its own it costs software GL more than its
/// triangles do. A block's chunks are all drawn at the finest level any of them wants, so the block is baked again
/// only when that level changes, a chunk comes into or goes out of it, or a chunk is rebuilt (a rut), not each time
/// one far chunk crosses a level's distance. A block is drawn whole when any of its chunks is in view.
/// </summary>
internal sealed class TerrainBlocks
{
    public const int Side = 2;

    private readonly int _chunksPerSide, _perSide;
    private readonly long[] _wanted, _baked;
    private readonly bool[] _inView;
    private readonly Mesh?[][] _levelMeshes;
    private readonly Mesh?[][] _parts;
    private readonly int[][] _versions;

    public TerrainBlocks(int chunksPerSide, int levels)
    {
        _chunksPerSide = chunksPerSide;
        _perSide = (chunksPerSide + Side - 1) / Side;
        int n = _perSide * _perSide;
        _wanted = new long[n];
        _baked = new long[n];
        _inView = new bool[n];
        _parts = new Mesh?[n][];
        _versions = new int[n][];
        _levelMeshes = new Mesh?[n][];
        for (int i = 0; i < n; i++)
        {
            _levelMeshes[i] = new Mesh?[levels];
            _parts[i] = new Mesh?[Side * Side];
            _versions[i] = new int[Side * Side];
        }
    }

    /// <summary>Starts a frame: no chunk is wanted in any block.</summary>
    public void Begin()
    {
        Array.Clear(_wanted);
        Array.Clear(_inView);
    }

    /// <summary>Puts chunk (<paramref name="x"/>, <paramref name="z"/>), which wants <paramref name="level"/>, in its block.</summary>
    public void Add(int x, int z, int level, bool inView)
    {
        int b = z / Side * _perSide + x / Side;
        long mask = _wanted[b] & ChunksMask;
        long finest = _wanted[b] == 0 ? level : Math.Min(level, _wanted[b] >> LevelShift);
        _wanted[b] = mask | 1L << Slot(x, z) | finest << LevelShift;
        _inView[b] |= inView;
    }

    /// <summary>
    /// Adds every block with a chunk in view to the list, baking those whose chunks changed; <paramref name="meshFor"/>
    /// gives a chunk's mesh (by index in the terrain's row-major chunk grid) at a level. Returns the triangles added.
    /// </summary>
    public int Collect(Func<int, int, Mesh> meshFor, Material material, in Matrix4x4 model, DrawList3D list)
    {
        int triangles = 0;
        for (int b = 0; b < _wanted.Length; b++)
        {
            if (_wanted[b] == 0 || !_inView[b]) continue;
            if (Stale(b, meshFor)) Bake(b, meshFor);
            var mesh = _levelMeshes[b][(int)(_baked[b] >> LevelShift)]!;
            list.Add(mesh, material, model);
            triangles += mesh.TriangleCount;
        }
        return triangles;
    }

    private bool Stale(int b, Func<int, int, Mesh> meshFor)
    {
        if (_baked[b] != _wanted[b]) return true;
        for (int slot = 0; slot < Side * Side; slot++)
        {
            int level = LevelAt(_wanted[b], slot);
            if (level < 0) continue;
            var mesh = meshFor(Chunk(b, slot), level);
            if (mesh != _parts[b][slot] || mesh.Version != _versions[b][slot]) return true;
        }
        return false;
    }

    /// <summary>
    /// Copies the block's chunks into its mesh for their level. Every chunk of a level has the same size, so the mesh
    /// keeps a place for all of them and a chunk left out has its triangles collapsed: baking again allocates nothing.
    /// </summary>
    private void Bake(int b, Func<int, int, Mesh> meshFor)
    {
        int level = (int)(_wanted[b] >> LevelShift);
        Mesh? target = null;
        int verts = 0, indices = 0;
        for (int slot = 0; slot < Side * Side; slot++)
        {
            _parts[b][slot] = null;
            if (LevelAt(_wanted[b], slot) < 0) continue;
            var mesh = meshFor(Chunk(b, slot), level);
            _parts[b][slot] = mesh;
            _versions[b][slot] = mesh.Version;
            if (target != null) continue;
            verts = mesh.Vertices.Length;
            indices = mesh.Indices.Length;
            target = MeshAt(b, level, verts, indices);
        }
        if (target == null) return; // no chunk wanted: Collect skips such blocks
        for (int slot = 0; slot < Side * Side; slot++)
        {
            var part = _parts[b][slot];
            var placed = target.Indices.AsSpan(slot * indices, indices);
            if (part == null)
            {
                placed.Clear();
                continue;
            }
            int first = slot * verts;
            part.Vertices.CopyTo(target.Vertices, first);
            part.Normals.CopyTo(target.Normals, first);
            part.Colors.CopyTo(target.Colors, first);
            part.Uv.CopyTo(target.Uv, first);
            for (int k = 0; k < indices; k++) placed[k] = (ushort)(part.Indices[k] + first);
        }
        target.MarkChanged();
        // The places of chunks left out still hold old vertices: the block's bounds are those of its chunks.
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var part in _parts[b])
        {
            if (part == null) continue;
            min = any ? Vector3.Min(min, part.Bounds.Min) : part.Bounds.Min;
            max = any ? Vector3.Max(max, part.Bounds.Max) : part.Bounds.Max;
            any = true;
        }
        target.Bounds.SetMinMax(min, max);
        _baked[b] = _wanted[b];
    }

    /// <summary>Every block mesh made so far.</summary>
    public void CollectMeshes(List<Mesh> meshes)
    {
        foreach (var levels in _levelMeshes)
            foreach (var mesh in levels)
                if (mesh != null) meshes.Add(mesh);
    }

    /// <summary>The block's mesh for a level, made on first use with room for every chunk.</summary>
    private Mesh MeshAt(int b, int level, int verts, int indices)
    {
        ref var mesh = ref _levelMeshes[b][level];
        if (mesh != null && mesh.Vertices.Length == verts * Side * Side && mesh.Indices.Length == indices * Side * Side) return mesh;
        // Coarse chunks are small: a block of them stays far inside what 16-bit indices reach.
        if (verts * Side * Side > ushort.MaxValue + 1) throw new InvalidOperationException("A terrain block outgrew one mesh.");
        int n = verts * Side * Side;
        mesh = new Mesh
        {
            Name = "TerrainBlock",
            Vertices = new Vector3[n],
            Normals = new Vector3[n],
            Colors = new ByteColor[n],
            Uv = new Vector2[n],
            Indices = new ushort[indices * Side * Side],
        };
        return mesh;
    }

    // What a block wants: a bit per chunk, and above them the level they are drawn at.
    private const int LevelShift = Side * Side;
    private const long ChunksMask = (1L << LevelShift) - 1;

    private static int Slot(int x, int z) => z % Side * Side + x % Side;

    private static int LevelAt(long wanted, int slot) => (wanted >> slot & 1) != 0 ? (int)(wanted >> LevelShift) : -1;

    private int Chunk(int b, int slot) => (b / _perSide * Side + slot / Side) * _chunksPerSide + b % _perSide * Side + slot % Side;
}
