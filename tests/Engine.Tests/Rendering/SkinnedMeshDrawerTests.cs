/*
 * Checks how SkinnedMeshDrawer moves a mesh's vertices with its bones. Arm builds a small figure
 * whose bind poses are taken at rest; a test then turns or removes a bone, calls Pose, and reads
 * the outcome from drawer.Posed, which holds world-space vertices, normals and bounds. Posed is
 * only up to date after Pose, so every change to a bone needs another call before the results are
 * read. The last test checks that repeated posing reuses its memory.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Rendering;

public class SkinnedMeshDrawerTests
{
    /// <summary>A drawer at (10, 0, 0) with an arm of two bones along +y and a mesh of three vertices: one per bone and one shared.</summary>
    private static (SkinnedMeshDrawer drawer, Node upper, Node lower) Arm()
    {
        var root = new Node("Figure") { Position = new Vector3(10, 0, 0) };
        var upper = new Node("Upper", root);
        var lower = new Node("Lower", upper) { LocalPosition = new Vector3(0, 1, 0) };
        var drawer = root.Add<SkinnedMeshDrawer>();
        // Heights are in the root's space: 0.5 is halfway up the upper bone, 1 is the elbow and
        // 1.5 is on the lower bone.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0.5f, 0), new(0, 1f, 0), new(0, 1.5f, 0)],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            Indices = [0, 1, 2],
            Influences = [new SkinInfluence(0), new SkinInfluence(0, 1, 0.5f), new SkinInfluence(1)],
        };
        // Bind poses must be taken while the arm is straight, because they record where the bones
        // stood when the vertices had these positions. Taken after a bend, they would make the
        // bent arm the rest pose.
        mesh.BindPoses = SkinnedMeshDrawer.BindPosesFor(root, [upper, lower]);
        drawer.Mesh = mesh;
        drawer.Material = new Material("m", Color.White);
        drawer.Bones = [upper, lower];
        drawer.RootBone = upper;
        return (drawer, upper, lower);
    }

    [Fact]
    public void Vertices_follow_their_bones_and_shared_ones_blend()
    {
        using var game = new HeadlessGame();
        var (drawer, _, lower) = Arm();

        drawer.Pose(drawer.Mesh!);
        // At rest the vertex keeps its place in the mesh, moved by the root: (10, 0, 0) + (0, 1.5,
        // 0).
        Assert.Equal(new Vector3(10, 1.5f, 0), drawer.Posed.Vertices[2]);

        // The elbow bends 90° about z: the forearm vertex swings to −x, the shared one goes halfway.
        lower.LocalRotation = MathExtF.AxisRotation(90f, Vector3.UnitZ);
        drawer.Pose(drawer.Mesh!);
        var v = drawer.Posed.Vertices;
        var n = drawer.Posed.Normals;
        Assert.Equal(new Vector3(10, 0.5f, 0), v[0]);
        // The vertex is 0.5 above the elbow at (10, 1, 0); the quarter turn sends +y to -x, giving
        // (9.5, 1, 0).
        AssertNear(new Vector3(10 - 0.5f, 1f, 0), v[2]);
        // The shared vertex lies on the elbow, the pivot of the turn, so both bones place it at
        // the same point and the blend leaves it there.
        AssertNear(new Vector3(10, 1f, 0), v[1]);
        AssertNear(Vector3.UnitY, n[2]);
        Assert.True(drawer.Posed.Bounds.Contains(v[2]));
    }

    [Fact]
    public void A_missing_bone_leaves_its_vertices_on_the_drawer_node()
    {
        using var game = new HeadlessGame();
        var (drawer, upper, _) = Arm();
        drawer.Bones = [upper, null];

        drawer.Pose(drawer.Mesh!);

        Assert.Equal(new Vector3(10, 1.5f, 0), drawer.Posed.Vertices[2]);
    }

    [Fact]
    public void Posing_again_allocates_nothing()
    {
        using var game = new HeadlessGame();
        var (drawer, _, lower) = Arm();
        void PoseMany()
        {
            for (int i = 0; i < 100; i++)
            {
                // A new angle on each pass, from 0 to 99 degrees, gives every Pose a changed
                // skeleton to work on.
                lower.LocalRotation = MathExtF.AxisRotation(i, Vector3.UnitZ);
                drawer.Pose(drawer.Mesh!);
            }
        }
        // The first round lets the runtime finish compiling the loop, which may allocate on this thread.
        PoseMany();

        // The counter covers this thread alone, so tests running on others cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PoseMany();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
