/*
 * Checks how MeshCombiner.Combine bakes placed and tinted parts into a single mesh. Each test
 * builds parts from unit boxes or a bare vertex array, passes them as tuples of mesh, matrix and
 * tint, and compares the result with the sources. The comparisons rely on the parts lying in the
 * combined arrays in the order given, so part p starts at vertex p * n when the parts are alike.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Tests.Rendering;

public class MeshCombinerTests
{
    [Fact]
    public void Parts_keep_their_places_facing_and_triangles_in_the_combined_mesh()
    {
        var box = Primitives.Box(Vector3.One);
        // Vectors multiply from the left, so the box first turns about its own centre and then
        // moves to x = 10. The other order would swing it round the origin to z = -10.
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var mesh = MeshCombiner.Combine([(box, Matrix4x4.Identity, Color.White), (box, turned, Color.White)], "two boxes")!;

        int n = box.Vertices.Length;
        Assert.Equal(2 * n, mesh.Vertices.Length);
        Assert.Equal(2 * box.Indices.Length, mesh.Indices.Length);
        for (int k = 0; k < n; k++)
        {
            Assert.Equal(box.Vertices[k], mesh.Vertices[k]);
            // The rotation brings rounding, so the second part gets a tolerance; the first goes
            // through the identity and must match exactly.
            Assert.True(Vector3.Distance(Vector3.Transform(box.Vertices[k], turned), mesh.Vertices[n + k]) < 1e-5f);
            Assert.True(Vector3.Distance(Vector3.TransformNormal(box.Normals[k], turned), mesh.Normals[n + k]) < 1e-5f);
        }
        // The second part's triangles point at its own vertices.
        for (int k = 0; k < box.Indices.Length; k++) Assert.Equal(box.Indices[k] + n, mesh.Indices[box.Indices.Length + k]);
        Assert.Equal(new Vector3(-0.5f), mesh.Bounds.Min);
        // A quarter turn leaves the unit box's extents alone, so its far side is at 10 + 0.5.
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), mesh.Bounds.Max);
    }

    [Fact]
    public void Each_part_brings_its_tint_into_the_vertex_colours()
    {
        var plain = Primitives.Box(Vector3.One);
        plain.Colors = [];
        var coloured = Primitives.Box(Vector3.One);
        coloured.Colors = Enumerable.Repeat(new ByteColor(255, 128, 0), coloured.Vertices.Length).ToArray();
        var red = new Color(1f, 0f, 0f);
        var mesh = MeshCombiner.Combine([(plain, Matrix4x4.Identity, new Color(0.2f, 0.4f, 0.6f)), (coloured, Matrix4x4.Identity, Color.White), (coloured, Matrix4x4.Identity, red)], "tinted")!;

        int n = plain.Vertices.Length;
        Assert.Equal(3 * n, mesh.Colors.Length);
        // Each channel is the tint times 255: 0.2 gives 51, 0.4 gives 102 and 0.6 gives 153.
        Assert.Equal(new ByteColor(51, 102, 153), mesh.Colors[0]); // no colours of its own: the tint alone
        Assert.Equal(new ByteColor(255, 128, 0), mesh.Colors[n]); // its own colours, untinted
        Assert.Equal(new ByteColor(255, 0, 0), mesh.Colors[2 * n]); // both multiplied
    }

    [Fact]
    public void Normals_stay_square_to_their_faces_when_a_part_is_stretched()
    {
        var box = Primitives.Box(Vector3.One);
        // The turn puts the faces at 45° to the stretch. A normal of (1, 1) sent through the same
        // matrix would become (2, 1), while the face's true normal is (1, 2): their dot product is
        // only 0.8 once normalised, well short of the 0.999 asked for below.
        var stretched = Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateScale(2f, 1f, 1f);
        var mesh = MeshCombiner.Combine([(box, stretched, Color.White)], "stretched")!;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a));
            for (int k = 0; k < 3; k++)
                Assert.True(MathF.Abs(Vector3.Dot(face, mesh.Normals[mesh.Indices[i + k]])) > 0.999f, $"triangle {i / 3}");
        }
    }

    [Fact]
    public void Parts_beyond_what_16_bit_indices_reach_are_not_combined()
    {
        // Two of these need 80,000 vertices, more than the 65,536 a 16-bit index can tell apart,
        // while one fits. With three indices each, it is the vertex count that decides.
        var big = new Mesh { Vertices = new Vector3[40_000], Indices = [0, 1, 2] };
        Assert.Null(MeshCombiner.Combine([(big, Matrix4x4.Identity, Color.White), (big, Matrix4x4.Identity, Color.White)], "too big"));
        Assert.NotNull(MeshCombiner.Combine([(big, Matrix4x4.Identity, Color.White)], "one"));
    }
}
