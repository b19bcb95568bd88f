using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>
/// Procedural meshes with normals, UVs, white vertex colours and bounds. Every triangle winds so that
/// (b−a)×(c−a) points out of the solid; shapes are centred on the origin unless stated otherwise.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // u × v = n, so the corner order (−u−v, +u−v, +u+v, −u+v) winds outward.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(v, n);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 12)
    {
        Require(segments >= 3 && rings >= 2, "A sphere needs at least 3 segments and 2 rings.");
        var b = new Builder();
        b.Grid(segments, rings, (i, j) =>
        {
            float lon = MathF.Tau * i / segments;
            float lat = -MathF.PI / 2 + MathF.PI * j / rings;
            var n = Around(lon, MathF.Cos(lat), MathF.Sin(lat));
            return (n * radius, n, new Vector2((float)i / segments, (float)j / rings));
        });
        return b.Build("Sphere");
    }

    /// <summary>Axis +y, centred.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        Require(segments >= 3, "A cylinder needs at least 3 segments.");
        var b = new Builder();
        float h = height * 0.5f;
        b.Grid(segments, 1, (i, j) =>
        {
            float a = MathF.Tau * i / segments;
            var n = Around(a, 1f, 0f);
            return (n * radius + new Vector3(0, j == 0 ? -h : h, 0), n, new Vector2((float)i / segments, j));
        });
        b.Disc(segments, radius, h, Vector3.UnitY);
        b.Disc(segments, radius, -h, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>Axis +y, centred; <paramref name="height"/> is the total height including both caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16)
    {
        Require(segments >= 3, "A capsule needs at least 3 segments.");
        var b = new Builder();
        int half = Math.Max(2, segments / 4);
        float straight = MathF.Max(0f, height - 2f * radius) * 0.5f;
        // Rows 0..half run the lower hemisphere up to its equator, rows half+1..2·half+1 the upper one;
        // the band between the two equators is the straight part.
        int rows = 2 * half + 1;
        b.Grid(segments, rows, (i, j) =>
        {
            bool upper = j > half;
            float lat = upper ? MathF.PI / 2 * (j - half - 1) / half : -MathF.PI / 2 + MathF.PI / 2 * j / half;
            var n = Around(MathF.Tau * i / segments, MathF.Cos(lat), MathF.Sin(lat));
            var p = n * radius + new Vector3(0, upper ? straight : -straight, 0);
            return (p, n, new Vector2((float)i / segments, (float)j / rows));
        });
        return b.Build("Capsule");
    }

    /// <summary>Base disc at y = 0, tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        Require(segments >= 3, "A cone needs at least 3 segments.");
        var b = new Builder();
        float slant = MathF.Sqrt(radius * radius + height * height);
        b.Grid(segments, 1, (i, j) =>
        {
            // The tip row repeats per column with that column's normal, so the sides shade smoothly.
            float a = MathF.Tau * (i + (j == 1 ? 0.5f : 0f)) / segments;
            var n = Around(a, height / slant, radius / slant);
            var p = j == 0 ? Around(a, radius, 0f) : new Vector3(0, height, 0);
            return (p, n, new Vector2((float)i / segments, j));
        });
        b.Disc(segments, radius, 0f, -Vector3.UnitY);
        return b.Build("Cone");
    }

    /// <summary>
    /// A flat arrow pointing along +z, lying in the x–z plane with <paramref name="thickness"/> along y: a shaft
    /// and a triangular head as one flat-shaded solid, the whole <paramref name="length"/> centred on the origin.
    /// </summary>
    public static Mesh Arrow(float length, float shaftWidth, float headWidth, float headLength, float thickness)
    {
        Require(length > headLength && headLength > 0f && shaftWidth > 0f && headWidth > 0f && thickness > 0f,
            "An arrow needs a head shorter than the arrow and positive widths and thickness.");
        var b = new Builder();
        float tail = -length * 0.5f, neck = length * 0.5f - headLength, tip = length * 0.5f;
        float sw = shaftWidth * 0.5f, hw = headWidth * 0.5f;
        // Counter-clockwise seen from above; the caps are the shaft's two triangles and the head's one.
        b.Prism(
            [new(-sw, tail), new(sw, tail), new(sw, neck), new(hw, neck), new(0f, tip), new(-hw, neck), new(-sw, neck)],
            [0, 1, 2, 0, 2, 6, 3, 4, 5],
            thickness * 0.5f);
        return b.Build("Arrow");
    }

    /// <summary>Facing +y in the x–z plane, centred; <paramref name="subdivisions"/> quads along each side.</summary>
    public static Mesh Plane(float width, float length, int subdivisions = 1)
    {
        Require(subdivisions >= 1, "A plane needs at least one subdivision.");
        var b = new Builder();
        int n = subdivisions;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float u = (float)x / n, v = (float)z / n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                b.Quad(i, i + n + 1, i + n + 2, i + 1);
            }
        return b.Build("Plane");
    }

    /// <summary>A ring around the y axis: <paramref name="radius"/> to the tube's centre line, <paramref name="tube"/> the tube radius.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 24, int sides = 12)
    {
        Require(segments >= 3 && sides >= 3, "A torus needs at least 3 segments and 3 sides.");
        var b = new Builder();
        b.Grid(segments, sides, (i, j) =>
        {
            float a = MathF.Tau * i / segments;
            float s = MathF.Tau * j / sides;
            var n = Around(a, MathF.Cos(s), MathF.Sin(s));
            var p = Around(a, radius, 0f) + n * tube;
            return (p, n, new Vector2((float)i / segments, (float)j / sides));
        });
        return b.Build("Torus");
    }

    /// <summary>
    /// A tyre around the +x axis, centred: <paramref name="treadBlocks"/> raised blocks over grooves
    /// <paramref name="treadDepth"/> deep (default 8 % of the radius), flat side walls.
    /// </summary>
    public static Mesh Tyre(float radius, float width, int treadBlocks = 16, float treadDepth = -1f)
    {
        Require(treadBlocks >= 3, "A tyre needs at least 3 tread blocks.");
        if (treadDepth < 0f) treadDepth = radius * 0.08f;
        Require(treadDepth < radius, "The tread must be shallower than the radius.");
        const float blockShare = 0.55f;
        const float maxArcStep = MathF.Tau / 48f;
        var b = new Builder();
        float inner = radius - treadDepth;
        float hw = width * 0.5f;
        float pitch = MathF.Tau / treadBlocks;
        var outline = new List<Vector2>();

        for (int k = 0; k < treadBlocks; k++)
        {
            float a0 = k * pitch;
            float a1 = a0 + pitch * blockShare;
            float a2 = a0 + pitch;
            b.Wall(a0, inner, radius, hw, facingForward: false);
            Arc(b, outline, a0, a1, radius, hw, maxArcStep);
            b.Wall(a1, inner, radius, hw, facingForward: true);
            Arc(b, outline, a1, a2, inner, hw, maxArcStep);
        }

        // Side walls: the outline is star-shaped about the axis, so a fan from the centre covers it.
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? hw : -hw;
            var n = side == 0 ? Vector3.UnitX : -Vector3.UnitX;
            int centre = b.Vertex(new Vector3(x, 0, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            foreach (var p in outline)
                b.Vertex(new Vector3(x, p.X, p.Y), n, new Vector2(0.5f + p.X / (2 * radius), 0.5f + p.Y / (2 * radius)));
            for (int i = 0; i < outline.Count; i++)
            {
                int p0 = first + i, p1 = first + (i + 1) % outline.Count;
                if (side == 0) b.Triangle(centre, p0, p1);
                else b.Triangle(centre, p1, p0);
            }
        }
        return b.Build("Tyre");
    }

    // Tread surface from angle a0 to a1 at radius r, extruded across the width; adds its points to the side outline.
    private static void Arc(Builder b, List<Vector2> outline, float a0, float a1, float r, float hw, float maxStep)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling((a1 - a0) / maxStep));
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        b.Grid(steps, 1, (i, j) =>
        {
            float a = a0 + (a1 - a0) * i / steps;
            var n = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            return (n * r + new Vector3(j == 0 ? -hw : hw, 0, 0), n, new Vector2(a / MathF.Tau, j));
        });
    }

    // A point on the circle about +y at angle a: +x at 0, turning toward −z, so that the
    // (angle, height) parameter grid winds outward.
    private static Vector3 Around(float a, float horizontal, float y) =>
        new(horizontal * MathF.Cos(a), y, -horizontal * MathF.Sin(a));

    private static void Require(bool ok, string message)
    {
        if (!ok) throw new ArgumentOutOfRangeException(null, message);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle unless it has no area (poles, cone tips, fan spokes).</summary>
        public void Triangle(int a, int b, int c)
        {
            var ab = _positions[b] - _positions[a];
            var ac = _positions[c] - _positions[a];
            // Height under 1e-5 of the longest side counts as none (poles are only nearly exact in floats).
            float longest = MathF.Max(ab.LengthSquared(), MathF.Max(ac.LengthSquared(), (ac - ab).LengthSquared()));
            if (Vector3.Cross(ab, ac).LengthSquared() <= 1e-10f * longest * longest) return;
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A (nu+1)×(nv+1) vertex grid whose triangles face along ∂p/∂u × ∂p/∂v.</summary>
        public void Grid(int nu, int nv, Func<int, int, (Vector3 p, Vector3 n, Vector2 uv)> at)
        {
            int first = Count;
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                {
                    var (p, n, uv) = at(i, j);
                    Vertex(p, n, uv);
                }
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    int a = first + j * (nu + 1) + i;
                    Quad(a, a + 1, a + nu + 2, a + nu + 1);
                }
        }

        /// <summary>
        /// A simple outline in x–z, counter-clockwise seen from above, extruded from −halfHeight to +halfHeight and
        /// flat-shaded; <paramref name="cap"/> triangulates the outline (index triples into it).
        /// </summary>
        public void Prism(ReadOnlySpan<Vector2> outline, ReadOnlySpan<int> cap, float halfHeight)
        {
            Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
            foreach (float y in (ReadOnlySpan<float>)[halfHeight, -halfHeight])
            {
                var n = new Vector3(0f, MathF.Sign(y), 0f);
                int first = Count;
                foreach (var p in outline) Vertex(At(p, y), n, new Vector2(0.5f + p.X, 0.5f + p.Y));
                for (int i = 0; i + 2 < cap.Length; i += 3) Facing(n, first + cap[i], first + cap[i + 1], first + cap[i + 2]);
            }
            for (int i = 0; i < outline.Length; i++)
            {
                var p0 = outline[i];
                var p1 = outline[(i + 1) % outline.Length];
                // Counter-clockwise, so the outside lies to the right of each edge.
                var side = Vector2.Normalize(new Vector2(p1.Y - p0.Y, p0.X - p1.X));
                var n = new Vector3(side.X, 0f, side.Y);
                int a = Vertex(At(p0, -halfHeight), n, new Vector2(0, 0));
                int c = Vertex(At(p1, -halfHeight), n, new Vector2(1, 0));
                int d = Vertex(At(p1, halfHeight), n, new Vector2(1, 1));
                int e = Vertex(At(p0, halfHeight), n, new Vector2(0, 1));
                Facing(n, a, c, d);
                Facing(n, a, d, e);
            }
        }

        /// <summary>A triangle wound so that it faces along <paramref name="normal"/>.</summary>
        private void Facing(Vector3 normal, int a, int b, int c)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(face, normal) >= 0f) Triangle(a, b, c);
            else Triangle(a, c, b);
        }

        /// <summary>A flat disc about the y axis at height y, facing up or down.</summary>
        public void Disc(int segments, float radius, float y, Vector3 normal)
        {
            int centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            int first = Count;
            for (int i = 0; i < segments; i++)
            {
                var p = Around(MathF.Tau * i / segments, radius, 0f);
                Vertex(p + new Vector3(0, y, 0), normal, new Vector2(0.5f + p.X / (2 * radius), 0.5f - p.Z / (2 * radius)));
            }
            for (int i = 0; i < segments; i++)
            {
                int p0 = first + i, p1 = first + (i + 1) % segments;
                if (normal.Y > 0) Triangle(centre, p0, p1);
                else Triangle(centre, p1, p0);
            }
        }

        /// <summary>A radial tread wall at angle a from the groove floor to the block top.</summary>
        public void Wall(float a, float inner, float outer, float hw, bool facingForward)
        {
            var radial = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            var tangent = new Vector3(0, -MathF.Sin(a), MathF.Cos(a));
            var n = facingForward ? tangent : -tangent;
            int i0 = Vertex(radial * inner + new Vector3(-hw, 0, 0), n, new Vector2(0, 0));
            int i1 = Vertex(radial * outer + new Vector3(-hw, 0, 0), n, new Vector2(0, 1));
            int i2 = Vertex(radial * outer + new Vector3(hw, 0, 0), n, new Vector2(1, 1));
            int i3 = Vertex(radial * inner + new Vector3(hw, 0, 0), n, new Vector2(1, 0));
            // radial × x is −tangent, so the (radius, width) order faces backward; reverse it to face forward.
            if (facingForward) Quad(i0, i3, i2, i1);
            else Quad(i0, i1, i2, i3);
        }

        public Mesh Build(string name)
        {
            if (_positions.Count > ushort.MaxValue)
                throw new ArgumentOutOfRangeException(nameof(name), $"{name} needs {_positions.Count} vertices; 16-bit indices allow 65,535.");
            var indices = new ushort[_indices.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)_indices[i];
            var colors = new ByteColor[_positions.Count];
            Array.Fill(colors, new ByteColor(255, 255, 255, 255));
            var mesh = new Mesh
            {
                Name = name,
                Vertices = _positions.ToArray(),
                Normals = _normals.ToArray(),
                Uv = _uv.ToArray(),
                Colors = colors,
                Indices = indices,
            };
            mesh.ComputeBounds();
            return mesh;
        }
    }
}
