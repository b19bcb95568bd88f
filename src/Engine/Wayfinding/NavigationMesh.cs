using System.Numerics;

namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// The navigation meshes the running engine walks on (one per terrain that builds one). Queries look at all of
/// them; pieces come and go as terrains finish building and scenes unload.
/// </summary>
public sealed class NavigationMesh
{
    private readonly List<NavigationMeshData> _pieces = new();

    public IReadOnlyList<NavigationMeshData> Pieces => _pieces;

    /// <summary>Bumped whenever a piece is added, replaced or removed.</summary>
    public int Version { get; private set; }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pieces) n += p.TriangleCount;
            return n;
        }
    }

    public void Add(NavigationMeshData piece)
    {
        _pieces.Add(piece);
        Version++;
    }

    /// <summary>Puts <paramref name="next"/> where <paramref name="previous"/> was (or adds it when that is gone).</summary>
    public void Replace(NavigationMeshData? previous, NavigationMeshData next)
    {
        int i = previous == null ? -1 : _pieces.IndexOf(previous);
        if (i >= 0) _pieces[i] = next;
        else _pieces.Add(next);
        Version++;
    }

    public void Remove(NavigationMeshData piece)
    {
        if (_pieces.Remove(piece)) Version++;
    }

    /// <summary>The single bit of a named area, or 0 (no area) for a name no area has.</summary>
    public static int AreaMask(string areaName)
    {
        int index = NavigationAreas.IndexOf(areaName);
        return index < 0 ? 0 : 1 << (index % 32);
    }

    /// <summary>The nearest mesh point of an area in the mask within <paramref name="maxDistance"/> of a point.</summary>
    public bool FindNearest(Vector3 point, float maxDistance, int areaMask, out Vector3 nearest)
    {
        nearest = default;
        float best = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < _pieces.Count; i++)
        {
            // A terrain's tiles are many pieces: those whose box lies beyond the reach are not looked into.
            var piece = _pieces[i];
            float reach = MathF.Min(maxDistance, best);
            if (piece.TriangleCount == 0 || Vector3.DistanceSquared(point, Vector3.Clamp(point, piece.Bounds.Min, piece.Bounds.Max)) > reach * reach) continue;
            if (!piece.FindNearest(point, maxDistance, areaMask, out var q, out float d) || d >= best) continue;
            best = d;
            nearest = q;
            found = true;
        }
        return found;
    }

    /// <summary>A copy of every piece's triangles as one list.</summary>
    public NavigationTriangles Triangulate()
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var p in _pieces)
        {
            vertexCount += p.Vertices.Length;
            indexCount += p.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var indices = new int[indexCount];
        var areas = new int[indexCount / 3];
        int v = 0, k = 0, t = 0;
        foreach (var p in _pieces)
        {
            p.Vertices.CopyTo(vertices.AsSpan(v));
            foreach (int i in p.Indices) indices[k++] = i + v;
            foreach (byte a in p.Areas) areas[t++] = a;
            v += p.Vertices.Length;
        }
        return new NavigationTriangles(vertices, indices, areas);
    }
}
