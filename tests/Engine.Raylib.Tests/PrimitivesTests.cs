/*
 * Checks the geometry of the primitive meshes: sizes, normals, index ranges and the winding of
 * each triangle. The theory takes a shape's name, builds its mesh from the table of cases and
 * walks its triangles, asking Inside about a point just behind and just in front of each. A wrong
 * winding swaps the two answers. A separate test covers arguments that must throw.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Raylib.Tests;

public class PrimitivesTests
{
    /// <summary>
    /// Evaluated on each call, so it may stand above the dictionary, which static initialisation
    /// has filled by then.
    /// </summary>
    public static TheoryData<string> Shapes => new(Cases.Keys);

    /// <summary>
    /// Expected sizes are full extents along x, y and z. NaN marks an axis that is left unchecked.
    /// A capsule's height includes its caps, so one of radius 0.5 and height 0.6 still measures 1
    /// each way.
    /// </summary>
    private static readonly Dictionary<string, (Func<Mesh> make, Vector3 size)> Cases = new()
    {
        ["Box"] = (() => Primitives.Box(new Vector3(2, 1, 3)), new Vector3(2, 1, 3)),
        ["Sphere"] = (() => Primitives.Sphere(0.5f), new Vector3(1)),
        ["Cylinder"] = (() => Primitives.Cylinder(0.5f, 2f), new Vector3(1, 2, 1)),
        ["Capsule"] = (() => Primitives.Capsule(0.5f, 3f), new Vector3(1, 3, 1)),
        ["Capsule shorter than its caps"] = (() => Primitives.Capsule(0.5f, 0.6f, 12), new Vector3(1)),
        ["Cone"] = (() => Primitives.Cone(1f, 2f), new Vector3(2, 2, 2)),
        ["Plane"] = (() => Primitives.Plane(4f, 2f, 3), new Vector3(4, 0, 2)),
        ["Arrow"] = (() => Primitives.Arrow(2f, 0.4f, 1.2f, 0.8f, 0.2f), new Vector3(1.2f, 0.2f, 2f)),
        ["Torus"] = (() => Primitives.Torus(1f, 0.25f), new Vector3(2.5f, 0.5f, 2.5f)),
        ["Tyre"] = (() => Primitives.Tyre(0.4f, 0.3f, 16), new Vector3(0.3f, 0.8f, 0.8f)),
        ["Tyre, few deep blocks"] = (() => Primitives.Tyre(0.5f, 0.2f, 5, 0.15f), new Vector3(0.2f, float.NaN, float.NaN)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_of_the_solid_and_agrees_with_its_normals(string shape)
    {
        var (make, size) = Cases[shape];
        var mesh = make();

        Assert.All(mesh.Colors, c => Assert.Equal(new ByteColor(255, 255, 255, 255), c));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        for (int axis = 0; axis < 3; axis++)
            if (!float.IsNaN(size[axis])) Assert.Equal(size[axis], mesh.Bounds.Size[axis], 4);

        // The step off the surface scales with the shape: 0.003 for the 2 × 1 × 3 box.
        float eps = 1e-3f * MathF.Max(mesh.Bounds.Size.X, MathF.Max(mesh.Bounds.Size.Y, mesh.Bounds.Size.Z));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // Must come before Normalize, which would turn a zero cross product into NaN.
            Assert.True(face.LengthSquared() > 0, $"triangle {t / 3} has no area");
            face = Vector3.Normalize(face);
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t + k]]) > 0, $"triangle {t / 3} disagrees with its vertex normals");
            var centroid = (a + b + c) / 3f;
            Assert.True(Inside(mesh, centroid - face * eps), $"triangle {t / 3}: the point behind it is outside");
            Assert.False(Inside(mesh, centroid + face * eps), $"triangle {t / 3}: the point in front of it is inside");
        }
    }

    [Fact]
    public void Bad_arguments_and_meshes_beyond_16_bit_indices_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(1f, 2, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Tyre(0.4f, 0.3f, 12, 0.5f));
        // A grid of 300 cells a side has 301 × 301 = 90,601 corners, and 16 bits number only
        // 65,536.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Plane(1f, 1f, 300));
    }

    // Parity of crossings along a ray that has an upward part, so points below the open plane count as inside too.
    private static bool Inside(Mesh mesh, Vector3 p)
    {
        // Oblique to all three axes, so the ray is never parallel to an axis-aligned face.
        var dir = Vector3.Normalize(new Vector3(0.31f, 0.87f, 0.38f));
        int hits = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var e1 = mesh.Vertices[mesh.Indices[t + 1]] - a;
            var e2 = mesh.Vertices[mesh.Indices[t + 2]] - a;
            var q = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, q);
            // A determinant near zero means the ray runs parallel to the triangle's plane or the
            // triangle has no area; dividing by it would be meaningless.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = p - a;
            float u = Vector3.Dot(s, q) / det;
            if (u < 0 || u > 1) continue;
            var r = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, r) / det;
            if (v < 0 || u + v > 1) continue;
            // The quotient is the distance along the ray, so only crossings ahead of the point
            // count.
            if (Vector3.Dot(e2, r) / det > 0) hits++;
        }
        return hits % 2 == 1;
    }
}
