/*
 * Covers node parenting, activation and component lookup inside an empty headless scene. Each test
 * loads that scene first and then creates its nodes directly. Lookups depend on both the order of
 * children and whether a node's ancestors are active.
 */
using System.Numerics;
using Mudlark.Engine.Testing;

namespace Mudlark.Engine.Tests.Core;

public class NodeTests
{
    [Fact]
    public void ParentingKeepsOrDropsTheWorldPose()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var parent = new Node("p") { position = new Vector3(10, 0, 0) };
        parent.rotation = MathExtF.FromEuler(0, 90, 0);
        var kept = new Node("kept") { position = new Vector3(1, 2, 3) };
        kept.SetParent(parent, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), kept.position) < 1e-4f);

        var local = new Node("local") { position = new Vector3(0, 0, 1) };
        // The old position (0, 0, 1) is now read relative to the parent, which sits at x = 10 and
        // is turned 90 degrees.
        local.SetParent(parent, worldPositionStays: false);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), local.position) < 1e-4f); // +z of the parent is world +x
        Assert.True(Vector3.Distance(parent.TransformPoint(new Vector3(0, 0, 1)), local.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), parent.InverseTransformPoint(local.position)) < 1e-4f);
    }

    [Fact]
    public void ActivatingANodeWhoseComponentAddsASiblingWhenEnabledGoesOn()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var node = new Node("ui");
        // Switched off first, so the Canvas is not enabled until SetActive(true), and its sibling
        // is added while that activation is under way.
        node.SetActive(false);
        node.AddComponent<Canvas>(); // enabling it adds the rectangle it needs
        node.SetActive(true);
        Assert.NotNull(node.GetComponent<RectTransform>());
        game.Frame();
    }

    [Fact]
    public void ComponentLookupsWalkTheNodeThenDescendantsDepthFirst()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        var root = new Node("root");
        var a = new Node("a", root);
        var a1 = new Node("a1", a);
        var b = new Node("b", root);
        var pa1 = a1.AddComponent<Probe>();
        var pb = b.AddComponent<Probe>();
        // The walk goes down through a to a1 before it turns to b.
        Assert.Same(pa1, root.GetComponentInChildren<Probe>());
        // This hides a1 from the default lookups although its own flag stays set, as the last two
        // checks confirm.
        a.SetActive(false);
        Assert.Same(pb, root.GetComponentInChildren<Probe>());
        Assert.Same(pa1, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal([pb], root.GetComponentsInChildren<Probe>());
        Assert.Equal([pa1, pb], root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The path is followed through a even though a is inactive.
        Assert.Same(a1, root.Find("a/a1"));
        Assert.False(a1.activeInHierarchy);
        Assert.True(a1.activeSelf);
    }
}
