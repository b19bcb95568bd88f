/*
 * Checks how nodes behave in the tree: what parenting does to pose and scale, how activation copes
 * with components added midway, and in which order lookups visit nodes. Each test loads an empty
 * scene first and then creates its nodes directly, so they join a scene that is already running.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Runtime;

public class NodeTests
{
    [Fact]
    public void Parenting_keeps_or_drops_the_world_pose()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var parent = new Node("p") { Position = new Vector3(10, 0, 0) };
        parent.Rotation = MathExtF.FromEuler(0, 90, 0);
        var kept = new Node("kept") { Position = new Vector3(1, 2, 3) };
        kept.SetParent(parent, keepWorldPose: true);
        // Compared with a tolerance because the position is converted into the turned parent's
        // space and back, which rounds.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), kept.Position) < 1e-4f);

        var local = new Node("local") { Position = new Vector3(0, 0, 1) };
        // The old position (0, 0, 1) is now read as local: the parent's turn makes it (1, 0, 0),
        // and its position moves that to (11, 0, 0).
        local.SetParent(parent, keepWorldPose: false);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), local.Position) < 1e-4f); // +z of the parent is world +x
        Assert.True(Vector3.Distance(parent.PointToWorld(new Vector3(0, 0, 1)), local.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), parent.PointToLocal(local.Position)) < 1e-4f);
    }

    [Theory]
    [InlineData(true, 1f, 0.5f)]   // the world size stays: the local scale halves under a parent twice the size
    [InlineData(false, 2f, 1f)]   // the local scale stays: the world size doubles
    public void Parenting_under_a_scaled_node_keeps_the_world_or_the_local_scale(bool keepWorldPose, float world, float local)
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var parent = new Node("p") { LocalScale = new Vector3(2f) };
        var child = new Node("c");
        child.SetParent(parent, keepWorldPose);
        Assert.Equal(new Vector3(world), child.WorldScale);
        Assert.Equal(new Vector3(local), child.LocalScale);
    }

    [Fact]
    public void Activating_a_node_whose_component_adds_a_sibling_when_enabled_goes_on()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var node = new Node("ui");
        // Switched off first so that adding the canvas does not enable it yet. The sibling is then
        // added while SetActivation is still enabling the node's components, which must not break
        // that pass.
        node.SetActivation(false);
        node.Add<Canvas>(); // enabling it adds the rectangle it needs
        node.SetActivation(true);
        Assert.NotNull(node.Get<UIRect>());
        game.Frame();
    }

    [Fact]
    public void Component_lookups_walk_the_node_then_descendants_depth_first()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var root = new Node("root");
        var a = new Node("a", root);
        var a1 = new Node("a1", a);
        var b = new Node("b", root);
        var pa1 = a1.Add<Probe>();
        var pb = b.Add<Probe>();
        // The probe on a1 lies deeper than the one on b but in the first child's branch; a
        // breadth-first walk would return pb here.
        Assert.Same(pa1, root.FindInSubtree<Probe>());
        a.SetActivation(false);
        Assert.Same(pb, root.FindInSubtree<Probe>());
        Assert.Same(pa1, root.FindInSubtree<Probe>(includeInactive: true));
        Assert.Equal([pb], root.FindAllInSubtree<Probe>());
        Assert.Equal([pa1, pb], root.FindAllInSubtree<Probe>(includeInactive: true));
        Assert.Same(a1, root.Find("a/a1"));
        // Switching off the parent leaves the child's own flag on; being live also depends on the
        // nodes above it.
        Assert.False(a1.IsLive);
        Assert.True(a1.IsActivated);
    }
}
