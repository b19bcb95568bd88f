using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Jitter2;
using Mudlark.Engine.Terrain;

namespace Mudlark.Engine.Physics;

/// <summary>
/// TerrainSurface collision without one shape per triangle: an inactive proxy spans the terrain, and the broad phase
/// hands each awake shape that overlaps it to <see cref="Collide"/>, which tests the triangles under the
/// shape's bounds and registers the contacts against the world's null body. Cells split along (x, z)–(x+1, z+1),
/// as the drawn mesh is, with faces pointing up: bodies are pushed out upward only.
/// </summary>
internal sealed class Heightfield : IDynamicTreeProxy, IRayCastable
{
    private readonly World _world;
    private readonly ulong _idBase;
    private readonly int _idCount;
    private JBoundingBox _box;

    public Heightfield(World world, TerrainCollider owner, TerrainData data)
    {
        _world = world;
        Owner = owner;
        Data = data;
        Resolution = data.HeightmapResolution;
        int cells = (Resolution - 1) * (Resolution - 1) * 2;
        _idCount = cells;
        (_idBase, _) = World.RequestId(cells);
    }

    public TerrainCollider Owner { get; }
    /// <summary>The heightmap resolution the contact ids were reserved for.</summary>
    public int Resolution { get; }
    public TerrainData Data { get; }
    public JVector Origin;

    public int SetIndex { get; set; } = -1;
    public int NodePtr { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => _box;

    public bool OwnsId(ulong id) => id >= _idBase && id < _idBase + (ulong)_idCount;

    /// <summary>Recomputes the bounds from the terrain's corner and size.</summary>
    public void Place(System.Numerics.Vector3 corner)
    {
        Origin = corner;
        var size = Data.Size;
        _box = new JBoundingBox(new JVector(corner.X, corner.Y - 1f, corner.Z), new JVector(corner.X + size.X, corner.Y + size.Y + 1f, corner.Z + size.Z));
    }

    private float CellX => Data.Size.X / (Data.HeightmapResolution - 1);
    private float CellZ => Data.Size.Z / (Data.HeightmapResolution - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private JVector Vertex(int x, int z, float cx, float cz, float sy, int n, float[] h) =>
        new(Origin.X + x * cx, Origin.Y + h[z * n + x] * sy, Origin.Z + z * cz);

    public void Collide(RigidBodyShape s)
    {
        var body = s.RigidBody;
        int n = Data.HeightmapResolution;
        float cx = CellX, cz = CellZ, sy = Data.Size.Y;
        float[] h = Data.RawHeights;
        var bb = s.WorldBoundingBox;
        int x0 = Math.Clamp((int)MathF.Floor((bb.Min.X - Origin.X) / cx), 0, n - 2);
        int x1 = Math.Clamp((int)MathF.Floor((bb.Max.X - Origin.X) / cx), 0, n - 2);
        int z0 = Math.Clamp((int)MathF.Floor((bb.Min.Z - Origin.Z) / cz), 0, n - 2);
        int z1 = Math.Clamp((int)MathF.Floor((bb.Max.Z - Origin.Z) / cz), 0, n - 2);
        if (bb.Max.X < Origin.X || bb.Max.Z < Origin.Z || bb.Min.X > Origin.X + Data.Size.X || bb.Min.Z > Origin.Z + Data.Size.Z) return;
        var orientation = body.Orientation;
        var position = body.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            var v00 = Vertex(x, z, cx, cz, sy, n, h);
            var v01 = Vertex(x, z + 1, cx, cz, sy, n, h);
            var v11 = Vertex(x + 1, z + 1, cx, cz, sy, n, h);
            var v10 = Vertex(x + 1, z, cx, cz, sy, n, h);
            float lo = MathF.Min(MathF.Min(v00.Y, v01.Y), MathF.Min(v11.Y, v10.Y));
            float hi = MathF.Max(MathF.Max(v00.Y, v01.Y), MathF.Max(v11.Y, v10.Y));
            if (lo > bb.Max.Y || hi < bb.Min.Y) continue;
            for (int t = 0; t < 2; t++)
            {
                var tri = new TriangleSupport { A = v00, B = t == 0 ? v01 : v11, C = t == 0 ? v11 : v10 };
                // The face normal, not the library's: no snagging on the shared edges.
                var nrm = JVector.Normalize((tri.B - tri.A) % (tri.C - tri.A));
                // A shape whose lowest point along the normal is above the triangle's plane cannot touch it: a
                // hull riding over the ground, close enough for its bounds to reach the cell, costs no contact test.
                if (ClearAbove(s, orientation, position, nrm, tri.A)) continue;
                if (!NarrowPhase.MprEpa(tri, s, orientation, position, out JVector pA, out JVector pB, out _, out float depth)) continue;
                Unsafe.SkipInit(out CollisionManifold m);
                m.BuildManifold(tri, s, identity, orientation, zero, position, pA, pB, nrm);
                _world.RegisterContact(s.ShapeId, _idBase + (ulong)((z * (n - 1) + x) * 2 + t), _world.NullBody, body, nrm, ref m);
            }
        }
    }

    /// <summary>Clearance beyond which a shape counts as above a plane; far below any contact the library reports.</summary>
    private const float PlaneClearance = 1e-4f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ClearAbove(RigidBodyShape s, in JQuaternion orientation, in JVector position, in JVector normal, in JVector onPlane)
    {
        JVector.ConjugatedTransform(-normal, orientation, out var local);
        s.SupportMap(local, out var lowest);
        JVector.Transform(lowest, orientation, out var world);
        return JVector.Dot(world + position - onPlane, normal) > PlaneClearance;
    }

    /// <summary>Front faces only: a ray from below passes through. Walks the cells under the ray.</summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        int n = Data.HeightmapResolution;
        float cx = CellX, cz = CellZ, sy = Data.Size.Y;
        float[] h = Data.RawHeights;
        // Clip the ray to the terrain's box (in lambda units).
        if (!_box.RayIntersect(origin, direction, out float enter)) return false;
        float tMin = MathF.Max(0f, enter);
        float tMax = ExitLambda(origin, direction);
        if (tMax < tMin) return false;
        float ox = origin.X - Origin.X, oz = origin.Z - Origin.Z;
        float dx = direction.X, dz = direction.Z;
        float px = ox + dx * tMin, pz = oz + dz * tMin;
        int ix = Math.Clamp((int)MathF.Floor(px / cx), 0, n - 2);
        int iz = Math.Clamp((int)MathF.Floor(pz / cz), 0, n - 2);
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? cx / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cz / MathF.Abs(dz) : float.PositiveInfinity;
        float tNextX = stepX > 0 ? ((ix + 1) * cx - ox) / dx : stepX < 0 ? (ix * cx - ox) / dx : float.PositiveInfinity;
        float tNextZ = stepZ > 0 ? ((iz + 1) * cz - oz) / dz : stepZ < 0 ? (iz * cz - oz) / dz : float.PositiveInfinity;
        int guard = 4 * n;
        while (guard-- > 0)
        {
            var v00 = Vertex(ix, iz, cx, cz, sy, n, h);
            var v01 = Vertex(ix, iz + 1, cx, cz, sy, n, h);
            var v11 = Vertex(ix + 1, iz + 1, cx, cz, sy, n, h);
            var v10 = Vertex(ix + 1, iz, cx, cz, sy, n, h);
            bool hit = false;
            if (RayTriangle(origin, direction, v00, v01, v11, ref lambda, ref normal)) hit = true;
            if (RayTriangle(origin, direction, v00, v11, v10, ref lambda, ref normal)) hit = true;
            if (hit) return true;
            float tNext = MathF.Min(tNextX, tNextZ);
            if (tNext > tMax) return false;
            if (tNextX < tNextZ) { ix += stepX; tNextX += tDeltaX; }
            else { iz += stepZ; tNextZ += tDeltaZ; }
            if (ix < 0 || iz < 0 || ix > n - 2 || iz > n - 2) return false;
        }
        return false;
    }

    private float ExitLambda(in JVector o, in JVector d)
    {
        float t = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? _box.Min.X : axis == 1 ? _box.Min.Y : _box.Min.Z;
            float hi = axis == 0 ? _box.Max.X : axis == 1 ? _box.Max.Y : _box.Max.Z;
            if (di > 0) t = MathF.Min(t, (hi - oi) / di);
            else if (di < 0) t = MathF.Min(t, (lo - oi) / di);
        }
        return t;
    }

    /// <summary>Möller–Trumbore against the front face; keeps the nearest hit.</summary>
    private static bool RayTriangle(in JVector o, in JVector d, in JVector a, in JVector b, in JVector c, ref float best, ref JVector normal)
    {
        var e1 = b - a;
        var e2 = c - a;
        var faceN = e1 % e2;
        if (JVector.Dot(faceN, d) >= 0f) return false;
        var p = d % e2;
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = JVector.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        var q = s % e1;
        float v = JVector.Dot(d, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f || t >= best) return false;
        best = t;
        normal = JVector.Normalize(faceN);
        return true;
    }
}
