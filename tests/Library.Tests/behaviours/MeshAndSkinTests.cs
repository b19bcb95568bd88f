/*
 * Tests two components that change mesh drawers: MeshSwitcher, which picks a mesh and a rotation
 * at random, and SkinBonesAssignment, which binds a skinned mesh to another figure's skeleton.
 * Each test builds a scene in a HeadlessGame, runs one frame so the components do their work, and
 * then inspects the drawers. The skinning tests share Rig, which builds both skeletons; the
 * failure tests announce the expected error before the scene is loaded.
 */
using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace QuarnLibrary.Tests.Behaviours;

public class MeshAndSkinTests
{
    [Fact]
    public void A_switcher_gives_one_of_its_meshes_and_turns()
    {
        using var game = new HeadlessGame();
        Mesh[] meshes = [new() { Name = "a" }, new() { Name = "b" }, new() { Name = "c" }];
        var drawers = new List<MeshDrawer>();
        game.WithScene("S", _ =>
        {
            // Thirty independent picks make it very unlikely that one of the three meshes never
            // turns up, which the distinct count below relies on.
            for (int i = 0; i < 30; i++)
            {
                var rock = new Node("Rock");
                drawers.Add(rock.Add<MeshDrawer>());
                var switcher = rock.Add<MeshSwitcher>();
                switcher.meshes = meshes;
                switcher.useRandomRot = true;
                switcher.randomRotations = [new Vector3(0, 90, 0), new Vector3(0, 180, 0)];
            }
        }).Load("S");

        game.Frame();

        Assert.All(drawers, d => Assert.Contains(d.Mesh, meshes));
        Assert.Equal(3, drawers.Select(d => d.Mesh).Distinct().Count());
        // Angles read back from a rotation can be slightly off, so they are rounded before being
        // compared with the two allowed turns.
        Assert.All(drawers, d => Assert.Contains(MathF.Round(d.Node.EulerDegrees.Y), new[] { 90f, 180f }));
    }

    /// <summary>
    /// In the second case only the rotation list is empty. The mesh is set all the same, so the
    /// mesh pick comes before the rotation pick that fails.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_empty_list_fails_with_the_selection_message(bool meshesGiven, bool meshSet)
    {
        using var game = new HeadlessGame();
        game.ExpectError("Cannot select a random item from an empty list");
        var mesh = new Mesh();
        MeshDrawer? drawer = null;
        game.WithScene("S", _ =>
        {
            var rock = new Node("Rock");
            drawer = rock.Add<MeshDrawer>();
            var switcher = rock.Add<MeshSwitcher>();
            switcher.meshes = meshesGiven ? [mesh] : [];
            switcher.useRandomRot = true;
        }).Load("S");

        game.Frame();

        Assert.Equal(meshSet, drawer!.Mesh == mesh);
    }

    /// <summary>A figure's skeleton (Hips, Spine, Head) with its drawer, and a helmet made for its own copy of it plus a bone the figure lacks.</summary>
    private sealed class Rig
    {
        public readonly SkinnedMeshDrawer Body, Helmet;
        public readonly Node Hips, Spine, Head, HelmetNode, OwnTail;
        public readonly Node?[] OwnBones;

        /// <summary>
        /// The root's name is a parameter so that a test can give the helmet a root the figure does
        /// not have.
        /// </summary>
        public Rig(string helmetRoot = "Hips")
        {
            var figure = new Node("Figure");
            Hips = new Node("Hips", figure);
            Spine = new Node("Spine", Hips) { LocalPosition = new Vector3(0, 0.5f, 0) };
            Head = new Node("Head", Spine) { LocalPosition = new Vector3(0, 0.6f, 0) };
            Body = figure.Add<SkinnedMeshDrawer>();
            Body.RootBone = Hips;
            Body.Bones = [Hips, Spine, Head];

            HelmetNode = new Node("Helmet", figure);
            var mesh = new Node("Helmet Mesh", HelmetNode);
            var ownHips = new Node(helmetRoot, mesh);
            var ownSpine = new Node("Spine", ownHips);
            var ownHead = new Node("Head", ownSpine);
            OwnTail = new Node("Tail", ownHips);
            Helmet = mesh.Add<SkinnedMeshDrawer>();
            Helmet.RootBone = ownHips;
            // The order differs from the body's Hips, Spine, Head, so matching by index instead of
            // by name would give wrong bones. OwnBones keeps the array for later comparison.
            Helmet.Bones = OwnBones = [ownHead, ownSpine, OwnTail];
        }
    }

    [Fact]
    public void Bones_are_rebound_by_name_and_unmatched_ones_stay()
    {
        using var game = new HeadlessGame();
        var warnings = new List<string>();
        game.Engine.Log.Logged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        Rig? rig = null;
        Animator? animator = null;
        game.WithScene("S", _ =>
        {
            rig = new Rig();
            animator = rig.HelmetNode.Add<Animator>();
            rig.HelmetNode.Add<SkinBonesAssignment>().baseSkinRenderer = rig.Body;
        }).Load("S");

        game.Frame();

        // Each slot keeps its place: Head and Spine now point into the figure, and Tail stays the
        // helmet's own. That Tail also lies under Figure, but outside the figure's Hips where the
        // search runs, hence the warning.
        Assert.Equal([rig!.Head, rig.Spine, rig.OwnTail], rig.Helmet.Bones);
        Assert.Same(rig.Hips, rig.Helmet.RootBone);
        Assert.False(animator!.Enabled);
        Assert.Equal(["Failed to find bone Tail in Hips"], warnings);
    }

    [Fact]
    public void Inactive_bones_of_the_source_are_not_matched()
    {
        using var game = new HeadlessGame();
        Rig? rig = null;
        game.WithScene("S", _ =>
        {
            rig = new Rig();
            // Only Spine is switched off. Hips stays active, so the root bone is still rebound
            // although no other bone finds a match.
            rig.Spine.SetActivation(false);
            rig.HelmetNode.Add<SkinBonesAssignment>().baseSkinRenderer = rig.Body;
        }).Load("S");

        game.Frame();

        // Spine is off, and the head under it is not searched either.
        Assert.Equal(rig!.OwnBones, rig.Helmet.Bones);
        Assert.Same(rig.Hips, rig.Helmet.RootBone);
    }

    [Fact]
    public void An_unknown_root_bone_leaves_the_mesh_as_it_was()
    {
        using var game = new HeadlessGame();
        game.ExpectError("Couldn't find a bone with the same name Pelvis");
        Rig? rig = null;
        game.WithScene("S", _ =>
        {
            rig = new Rig(helmetRoot: "Pelvis");
            rig.HelmetNode.Add<SkinBonesAssignment>().baseSkinRenderer = rig.Body;
        }).Load("S");
        var rootBefore = rig!.Helmet.RootBone;

        game.Frame();

        // Both checks compare references: when the root has no match, neither the root nor the
        // bone array may be replaced, so the mesh is not left half bound.
        Assert.Same(rootBefore, rig.Helmet.RootBone);
        Assert.Same(rig.OwnBones, rig.Helmet.Bones);
    }

    [Fact]
    public void A_node_without_a_skinned_mesh_logs_an_error()
    {
        using var game = new HeadlessGame();
        game.ExpectError("No skinned mesh drawer found");
        game.WithScene("S", _ =>
        {
            var rig = new Rig();
            // The source drawer is valid here; what is missing is a skinned mesh on the node that
            // carries the component.
            new Node("Empty").Add<SkinBonesAssignment>().baseSkinRenderer = rig.Body;
        }).Load("S");

        game.Frame();
    }
}
