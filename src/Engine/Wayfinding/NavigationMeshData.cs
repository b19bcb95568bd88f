using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// One finished navigation mesh: world-space triangles with an area each, and a grid of buckets over x and z
/// that lists the triangles touching each bucket, so a nearest-point query looks at a few triangles only.
/// Never changed once built, so it can be built on another thread and handed over.
/// </summary>
public sealed class NavigationMeshData
{
    private const float BucketSize = 16f;

    private readonly Vector3[] _vertices;
    private readonly int[] _indices;
    private readonly byte[] _areas;
    private readonly Vector2 _gridMin;
    private readonly int _columns, _rows;
    private readonly int[] _bucketStart;
    private readonly int[] _bucketTriangles;

    public NavigationMeshData(Vector3[] vertices, int[] indices, byte[] areas)
    {
        if (indices.Length % 3 != 0 || areas.Length != indices.Length / 3)
            throw new ArgumentException("A navigation mesh needs three indices and one area per triangle.", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        _areas = areas;
        Bounds = BoundsOf(vertices);
        var min = Bounds.Min;
        _gridMin = new Vector2(min.X, min.Z);
        _columns = Math.Max(1, (int)MathF.Ceiling(Bounds.Size.X / BucketSize));
        _rows = Math.Max(1, (int)MathF.Ceiling(Bounds.Size.Z / BucketSize));
        (_bucketStart, _bucketTriangles) = FillBuckets();
    }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;
    /// <summary>The area index of each triangle.</summary>
    public ReadOnlySpan<byte> Areas => _areas;
    public int TriangleCount => _areas.Length;
    public Bounds Bounds { get; }

    /// <summary>Memory held by the triangles and the buckets, in bytes.</summary>
    public long SizeInBytes => _vertices.Length * 12L + _indices.Length * 4L + _areas.Length + (_bucketStart.Length + _bucketTriangles.Length) * 4L;

    /// <summary>
    /// The point of the mesh nearest to <paramref name="point"/> among triangles whose area bit is set in
    /// <paramref name="areaMask"/>, if one lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool FindNearest(Vector3 point, float maxDistance, int areaMask, out Vector3 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        if (_areas.Length == 0 || !(maxDistance >= 0f) || !float.IsFinite(point.X + point.Y + point.Z)) return false;
        float best = maxDistance * maxDistance;
        bool found = false;
        var (c0, r0) = Bucket(point.X - maxDistance, point.Z - maxDistance);
        var (c1, r1) = Bucket(point.X + maxDistance, point.Z + maxDistance);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int b = r * _columns + c;
                for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
                {
                    int t = _bucketTriangles[k];
                    if ((areaMask & (1 << (_areas[t] & 31))) == 0) continue;
                    var q = ClosestOnTriangle(point, _vertices[_indices[t * 3]], _vertices[_indices[t * 3 + 1]], _vertices[_indices[t * 3 + 2]]);
                    float d = Vector3.DistanceSquared(q, point);
                    if (d > best) continue;
                    best = d;
                    nearest = q;
                    found = true;
                }
            }
        }
        if (found) distance = MathF.Sqrt(best);
        return found;
    }

    private (int column, int row) Bucket(float x, float z)
    {
        // Clamped, so points off the mesh still look at the edge buckets (and queries far away look at few).
        int c = (int)MathF.Floor((x - _gridMin.X) / BucketSize);
        int r = (int)MathF.Floor((z - _gridMin.Y) / BucketSize);
        return (Math.Clamp(c, 0, _columns - 1), Math.Clamp(r, 0, _rows - 1));
    }

    private (int[] start, int[] triangles) FillBuckets()
    {
        int buckets = _columns * _rows;
        var counts = new int[buckets + 1];
        ForEachBucketOfTriangles((_, b) => counts[b + 1]++);
        for (int i = 0; i < buckets; i++) counts[i + 1] += counts[i];
        var start = (int[])counts.Clone();
        var triangles = new int[counts[buckets]];
        ForEachBucketOfTriangles((t, b) => triangles[counts[b]++] = t);
        return (start, triangles);
    }

    private void ForEachBucketOfTriangles(Action<int, int> visit)
    {
        for (int t = 0; t < _areas.Length; t++)
        {
            var a = _vertices[_indices[t * 3]];
            var b = _vertices[_indices[t * 3 + 1]];
            var c = _vertices[_indices[t * 3 + 2]];
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            var (c0, r0) = Bucket(min.X, min.Z);
            var (c1, r1) = Bucket(max.X, max.Z);
            for (int r = r0; r <= r1; r++)
                for (int col = c0; col <= c1; col++) visit(t, r * _columns + col);
        }
    }

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        var b = new Bounds();
        if (vertices.Length == 0) return b;
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>The point of triangle abc nearest to p, by the region p projects into.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
