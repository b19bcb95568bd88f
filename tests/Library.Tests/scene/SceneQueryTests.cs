/*
 * Tests of the extension methods that search, measure and change node trees. Each test creates its
 * own engine first and builds its nodes while that engine lives. Shape supplies renderers with
 * known world boxes for the bounds tests, and Tree supplies a three-level chain with tags, markers
 * and an inactive leaf for the tag and layer tests.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary.Tests;

public sealed class SceneQueryTests
{
    private sealed class Marker : Component;

    /// <summary>A mesh renderer whose box spans <paramref name="min"/> to <paramref name="max"/> in the world.</summary>
    private static MeshDrawer Shape(Node parent, Vector3 min, Vector3 max, int layer = 0)
    {
        // The node sits at the middle of the wanted box and the mesh has the box's size, so the
        // parent must be unscaled and unturned for the world box to match.
        var node = new Node("Shape", parent) { Position = (min + max) * 0.5f, Layer = layer };
        var r = node.Add<MeshDrawer>();
        r.Mesh = Primitives.Box(max - min);
        return r;
    }

    /// <summary>root (tagged "Player") › a (untagged) › b (tagged "Player", inactive), each with a marker.</summary>
    private static (Node root, Marker[] markers) Tree()
    {
        var root = new Node("Root") { Tag = "Player" };
        var a = new Node("A", root);
        var b = new Node("B", a) { Tag = "Player" };
        var markers = new[] { root.Add<Marker>(), a.Add<Marker>(), b.Add<Marker>() };
        // The leaf is switched off last, with its marker already on it, so searches have to decide
        // whether to include it.
        b.SetActivation(false);
        return (root, markers);
    }

    [Fact]
    public void Tag_searches_keep_the_tagged_ones_in_order_and_tell_no_component_from_no_tagged_component()
    {
        using var engine = TestEngine.Create();
        var (root, m) = Tree();

        Assert.Same(m[0], root.FindComponentInChildWithTag<Marker>("Player"));
        // A itself has no tag, so the search started there must pass over its marker and go on to
        // the inactive B.
        Assert.Same(m[2], root.GetChild(0).FindComponentInChildWithTag<Marker>("Player", includeInactive: true));
        Assert.Null(root.GetChild(0).FindComponentInChildWithTag<Marker>("Player"));
        Assert.Equal([m[0]], root.FindComponentsInChildrenWithTag<Marker>("Player")!);
        Assert.Equal([m[0], m[2]], root.FindComponentsInChildrenWithTag<Marker>("Player", includeInactive: true)!);

        // An empty result means markers exist but none is tagged so; null means the tree holds no
        // component of that type. Callers must handle both.
        Assert.Empty(root.FindComponentsInChildrenWithTag<Marker>("Finish")!);
        Assert.Null(root.FindComponentsInChildrenWithTag<MeshDrawer>("Player"));
    }

    public static TheoryData<string?, bool> MissingTags => new() { { null, true }, { "", true }, { null, false }, { "", false } };

    [Theory, MemberData(nameof(MissingTags))]
    public void A_missing_tag_fails_naming_the_tag_before_any_search(string? tag, bool single)
    {
        using var engine = TestEngine.Create();
        var root = new Node("Root");
        var e = Assert.Throws<ArgumentNullException>(() =>
        {
            if (single) root.FindComponentInChildWithTag<Marker>(tag!);
            else root.FindComponentsInChildrenWithTag<Marker>(tag!);
        });
        // The parameter's name tells a deliberate argument check from an exception that merely
        // surfaced later in the search.
        Assert.Equal("tag", e.ParamName);
    }

    /// <summary>
    /// The box starts as a point at the origin and is widened by each renderer. A shape from 10 to
    /// 12 therefore gives a box from 0 to 12, and a node without renderers gives the zero box.
    /// </summary>
    [Fact]
    public void The_bounds_of_a_subtree_grow_from_the_world_origin()
    {
        using var engine = TestEngine.Create();
        var root = new Node("Root");
        Shape(root, new Vector3(10f, 1f, 1f), new Vector3(12f, 2f, 2f));
        var b = root.GetBounds();
        Assert.Equal((Vector3.Zero, new Vector3(12f, 2f, 2f)), (b.Min, b.Max));
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), new Node("Empty").GetBounds());
    }

    /// <summary>
    /// The mask works the opposite way to a usual inclusion mask. With 1 &lt;&lt; 3 the shape
    /// ending at 30 drops out and 20 remains the largest x. Listing Marker drops the shapes ending
    /// at 20 and 30, which leaves 10. A null list filters nothing, like an empty one.
    /// </summary>
    public static TheoryData<int, Type[]?, float> Filters => new()
    {
        // layer mask, components to leave out, max x of the box
        { -1, [], 30f },
        { 1 << 0, [], 30f },      // leaves out layer 0: the 10 m box goes, the layer-3 box stays
        { 1 << 3, [], 20f },      // leaves out layer 3
        { (1 << 0) | (1 << 3), [], 0f }, // leaves out both: only the origin
        { -1, [typeof(Marker)], 10f },
        { -1, null, 30f },
    };

    [Theory, MemberData(nameof(Filters))]
    public void A_mask_other_than_minus_one_lists_the_layers_to_leave_out_and_listed_components_leave_their_renderers_out(int mask, Type[]? ignore, float maxX)
    {
        using var engine = TestEngine.Create();
        var root = new Node("Root");
        Shape(root, new Vector3(9f, 0f, 0f), new Vector3(10f, 1f, 1f));
        Shape(root, new Vector3(19f, 0f, 0f), new Vector3(20f, 1f, 1f)).Node.Add<Marker>();
        Shape(root, new Vector3(29f, 0f, 0f), new Vector3(30f, 1f, 1f), layer: 3).Node.Add<Marker>();
        // An inactive shape on the negative side: had it counted, the box's smallest x would be
        // -50 and not 0.
        Shape(root, new Vector3(-50f, 0f, 0f), new Vector3(-40f, 1f, 1f)).Node.SetActivation(false);
        var box = root.GetBounds(mask, ignore);
        Assert.Equal(maxX, box.Max.X);
        Assert.Equal(0f, box.Min.X);
    }

    [Fact]
    public void A_random_point_stays_inside_its_box_and_a_box_without_size_gives_its_centre()
    {
        using var engine = TestEngine.Create();
        var box = new Bounds(new Vector3(5f, -2f, 1f), new Vector3(2f, 4f, 6f));
        for (int i = 0; i < 200; i++) Assert.True(box.Contains(box.GetRandomPointInside()));
        // With no size there is no room for chance, so the result can be compared exactly.
        var point = new Bounds(new Vector3(1f, 2f, 3f), Vector3.Zero);
        Assert.Equal(new Vector3(1f, 2f, 3f), point.GetRandomPointInside());
    }

    [Fact]
    public void Children_go_at_the_end_of_the_frame_or_at_once()
    {
        using var engine = TestEngine.Create();
        var lone = new Node("Lone");
        // Neither call may fail on a node without children.
        lone.DestroyAllChildren();
        lone.DestroyImmediateAllChildren();

        var parent = new Node("Parent");
        var grandchild = new Node("Grandchild", new Node("Child 1", parent));
        new Node("Child 2", parent);
        parent.DestroyAllChildren();
        // The deferred form only marks the children, so they are still counted until the frame has
        // run.
        Assert.Equal(2, parent.ChildCount);
        engine.RunFrame(0.02f);
        Assert.Equal(0, parent.ChildCount);
        Assert.True(grandchild.IsDestroyed);
        Assert.False(parent.IsDestroyed);

        new Node("Child 3", parent);
        new Node("Child 4", parent);
        // Two children, so a walk that lost its place as the list shrank would leave one behind.
        parent.DestroyImmediateAllChildren();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Layers_reach_inactive_descendants_and_components_are_found_or_added_once()
    {
        using var engine = TestEngine.Create();
        var (root, m) = Tree();
        // B is inactive, so this also covers descendants that a search of active nodes would miss.
        root.SetLayerRecursively(5);
        Assert.Equal([5, 5, 5], new[] { root, root.GetChild(0), root.GetChild(0).GetChild(0) }.Select(n => n.Layer));

        Assert.Same(m[0], root.GetOrAddComponent<Marker>());
        var bare = new Node("Bare");
        var added = bare.GetOrAddComponent<Marker>();
        // A second request must return the component the first one added, not add another.
        Assert.Same(added, bare.GetOrAddComponent<Marker>());
        Assert.Single(bare.Components);
    }

    [Fact]
    public void Components_of_several_nodes_are_looked_up_as_the_sequence_is_walked()
    {
        using var engine = TestEngine.Create();
        var a = new Node("A");
        var b = new Node("B");
        var found = new[] { a, b }.GetComponents<Marker>();
        // Added after GetComponents was called and still found, because the lookup runs when the
        // sequence is enumerated. Node B has no marker and yields null, which keeps results
        // aligned with the nodes.
        var ma = a.Add<Marker>();
        Assert.Equal([ma, null], found);
    }
}
