/*
 * Tests of terrain generation from a layer of nodes: heights, splat weights, trees and placed
 * objects. Each test builds a CompositionRig, adds nodes, generates and reads back the terrain
 * data or the generator's last result. Most positions are in metres and are matched to height
 * samples 4 m apart. Beyond the single outputs, the tests cover seeds, generation spread over
 * frames, node events, nested layers and generating on top of an earlier result.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Platform.Tests.Composition;

public sealed class GenerationTests
{
    /// <summary>
    /// Gentle noise ground for tests that need some relief but do not depend on its exact shape.
    /// </summary>
    private static void Rolling(CompositionRig rig) =>
        rig.Add<NoiseNode>("Ground", n => { n.Wavelength = 120f; n.Amplitude = 15f; n.Offset = 30f; });

    /// <summary>
    /// Flattens the square grid into one array, so that two terrains can be compared or kept as a
    /// plain sequence.
    /// </summary>
    private static float[] Heights(TerrainData d) => [.. d.GetHeights(0, 0, d.HeightmapResolution, d.HeightmapResolution).Cast<float>()];

    [Fact]
    public void The_same_global_seed_gives_the_same_ground_and_trees_and_another_seed_other_ground()
    {
        // Each run gets a fresh rig that is disposed before the next one, so equal results cannot
        // come from shared state.
        float[] HeightsFor(float seed, out TreeInstance[] trees)
        {
            using var rig = new CompositionRig(seed);
            Rolling(rig);
            // A density of 1 and a slope limit of 90 degrees keep the scatter from thinning out,
            // so there are trees to compare.
            rig.Add<TreeScatterNode>("Woods", n => { n.Prototypes = [Template.Build("Tree", _ => { })]; n.Spacing = 10f; n.Density = 1f; n.MaxSlope = 90f; });
            rig.Generate();
            trees = rig.Data(0).TreeInstances;
            return Heights(rig.Data(0));
        }
        var a = HeightsFor(0.5f, out var treesA);
        var b = HeightsFor(0.5f, out var treesB);
        var c = HeightsFor(0.75f, out _);
        Assert.Equal(a, b);
        Assert.Equal(treesA, treesB);
        // Two empty arrays would also be equal, so the comparison above needs this to mean
        // anything.
        Assert.NotEmpty(treesA);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Neighbouring_terrains_meet_at_their_common_edge()
    {
        using var rig = new CompositionRig();
        Rolling(rig);
        // Centred exactly on the shared edge at x 256, so each terrain has to build half of the
        // hill and the halves must agree.
        rig.Add<StampNode>("Hill On The Seam", n => n.Radius = 60f).Node.Position = new Vector3(256f, 0f, 128f);
        rig.Generate(OutputKinds.Height);
        var west = rig.Data(0);
        var east = rig.Data(1);
        // West's last column, 64, and East's first, 0, are the same line in the world.
        for (int row = 0; row < 65; row++) Assert.Equal(west.GetHeight(64, row), east.GetHeight(0, row), 3);
    }

    [Fact]
    public void A_stamp_follows_its_nodes_pose_and_scale()
    {
        using var rig = new CompositionRig();
        var hill = rig.Add<StampNode>("Hill", n => { n.Radius = 40f; n.Height = 10f; });
        hill.Node.Position = new Vector3(64f, 0f, 64f);
        hill.Node.LocalScale = new Vector3(1f, 2f, 1f);
        rig.Generate(OutputKinds.Height);
        var d = rig.Data(0);
        Assert.Equal(20f, d.GetHeight(16, 16), 2); // 64 m is sample 16; scale y doubles the height
        // Sample 48 is 192 m along both axes, far outside the 40 m radius.
        Assert.Equal(0f, d.GetHeight(48, 48), 3);

        hill.Node.Position = new Vector3(192f, 0f, 192f);
        rig.Generate(OutputKinds.Height);
        // The old place is flat again, so a new generation replaces the earlier heights rather
        // than adding to them.
        Assert.Equal(0f, d.GetHeight(16, 16), 3);
        Assert.Equal(20f, d.GetHeight(48, 48), 2);
    }

    [Fact]
    public void The_route_is_carved_within_its_grade_painted_as_track_and_kept_free_of_trees()
    {
        using var rig = new CompositionRig();
        // An amplitude of 40 over a wavelength of 80 is much steeper than the route's grade of
        // 0.2, so the grade check would fail on uncarved ground.
        rig.Add<NoiseNode>("Steep Ground", n => { n.Wavelength = 80f; n.Amplitude = 40f; n.Offset = 50f; });
        // The terrains have just three layers, so rock and mud get -1, which is no layer's index.
        rig.Add<SplatNode>("Layers", n => { n.GrassLayer = CompositionRig.Grass; n.DirtLayer = CompositionRig.Dirt; n.RockLayer = -1; n.MudLayer = -1; });
        // Route points are x and z, so this is a straight line along z 128 inside the West
        // terrain.
        var route = rig.Add<RouteNode>("Route", n => { n.Points = [new Vector2(20f, 128f), new Vector2(236f, 128f)]; n.TrackLayer = CompositionRig.Track; n.MaxGrade = 0.2f; });
        rig.Add<TreeScatterNode>("Woods", n =>
        {
            n.Prototypes = [Template.Build("Tree", _ => { })];
            n.Spacing = 6f;
            n.Density = 1f;
            n.MaxSlope = 90f;
            n.Route = route;
            n.RouteClearance = 10f;
        });
        // The columns checked below, 6 to 58, are x 24 to 232 and so stay within the route's ends
        // at 20 and 236. The limit per step is 4 m times 0.2, or 0.8, plus the slack of 0.3.
        rig.Generate();
        var d = rig.Data(0);
        // Along the track (row 32 is z = 128), 4 m between samples: no rise steeper than the grade, with a little slack for the easing.
        for (int col = 6; col < 58; col++)
            Assert.True(MathF.Abs(d.GetHeight(col + 1, 32) - d.GetHeight(col, 32)) <= 4f * 0.2f + 0.3f, $"step at column {col}");
        // Splat cell 32 in both directions begins at 128 m, right on the track. The weights
        // sampled after it must add up to 1 wherever they are read, including where the track is
        // painted over other layers.
        var onTrack = d.GetAlphamaps(32, 32, 1, 1);
        Assert.True(onTrack[0, 0, CompositionRig.Track] > 0.9f);
        var weights = d.GetAlphamaps(0, 0, 64, 64);
        for (int r = 0; r < 64; r += 7)
            for (int c = 0; c < 64; c += 7)
                Assert.Equal(1f, weights[r, c, 0] + weights[r, c, 1] + weights[r, c, 2], 3);
        // The check over the trees below passes on an empty list, so there must be some.
        Assert.NotEmpty(d.TreeInstances);
        Assert.All(d.TreeInstances, t =>
        {
            // Tree positions are fractions of the terrain, so times 256 they are metres.
            var p = new Vector2(t.Position.X * 256f, t.Position.Z * 256f);
            // The route is a straight segment along x, so its nearest point is found by clamping x
            // to the ends and keeping z at 128.
            var nearest = new Vector2(Math.Clamp(p.X, 20f, 236f), 128f);
            Assert.True(Vector2.Distance(p, nearest) >= 10f, $"a tree at {p}");
        });
    }

    [Fact]
    public void Generation_spread_over_frames_reports_completion_with_the_same_result_as_instant()
    {
        using var rig = new CompositionRig();
        Rolling(rig);
        rig.Generate(OutputKinds.Height);
        var instant = Heights(rig.Data(1));
        // Wiped flat, so that matching heights at the end must come from the spread run and not be
        // left over from the instant one.
        rig.Data(1).SetHeights(0, 0, new float[65, 65]);

        int completed = 0;
        rig.Generator.Completed += () => completed++;
        // This returns with the work still pending; it advances as the game runs frames.
        rig.Generator.Generate(instant: false, OutputKinds.Height);
        Assert.True(rig.Generator.IsGenerating);
        // The limit of 500 frames ends the wait if generation never completes.
        int frames = rig.Game.RunUntil(() => !rig.Generator.IsGenerating, 500);
        Assert.True(frames >= 2, "two terrains are applied on two frames");
        Assert.Equal(1, completed);
        Assert.Equal(instant, Heights(rig.Data(1)));
    }

    [Fact]
    public void Node_events_run_before_their_output_kind_and_not_once_removed()
    {
        using var rig = new CompositionRig();
        var hill = rig.Add<StampNode>("Hill", n => { n.Radius = 40f; n.Height = 10f; });
        var trees = rig.Add<TreeScatterNode>("Woods");
        var calls = new List<string>();
        // Kept in a variable because the same delegate has to be passed to RemoveEvent later.
        Action moveHill = () =>
        {
            calls.Add("hill");
            hill.Node.Position = new Vector3(64f, 0f, 64f);
        };
        rig.Generator.AddEvent(hill, moveHill);
        rig.Generator.AddEvent(trees, () => calls.Add("trees"));

        // Heights alone are generated, so the event on the tree node must stay silent.
        rig.Generate(OutputKinds.Height);
        Assert.Equal(["hill"], calls);
        Assert.Equal(10f, rig.Data(0).GetHeight(16, 16), 2); // the move happened before the heights were made

        rig.Generator.RemoveEvent(hill, moveHill);
        rig.Generate();
        // The list is never cleared: "hill" is left from the first run, and the second run added
        // just "trees", as the hill's event was removed.
        Assert.Equal(["hill", "trees"], calls);
    }

    [Fact]
    public void Puddles_go_to_the_deepest_hollows_apart_from_each_other()
    {
        using var rig = new CompositionRig();
        // Two craters 120 m apart on otherwise flat ground make the only hollows.
        foreach (var x in new[] { 60f, 180f })
            rig.Add<StampNode>("Dip", n => { n.Shape = StampShape.Crater; n.Radius = 20f; n.Height = 3f; }).Node.Position = new Vector3(x, 0f, 128f);
        var puddle = Template.Build("Puddle", _ => { });
        // Five are asked for, but flat ground has no hollow of the required 1 m and the spacing of
        // 30 m keeps a second puddle out of the same dip, so two is the most that fit.
        rig.Add<ObjectScatterNode>("Puddles", n => { n.Template = puddle; n.Placement = ObjectPlacement.Hollows; n.Count = 5; n.MinSpacing = 30f; n.MinHollow = 1f; });
        rig.Generate();
        var placed = rig.Generator.Last!.Objects(0);
        Assert.Equal(2, placed.Count);
        Assert.All(placed, o => Assert.True(MathF.Min(Vector2.Distance(new(o.Position.X, o.Position.Z), new(60f, 128f)), Vector2.Distance(new(o.Position.X, o.Position.Z), new(180f, 128f))) < 10f));
        // Placed objects hang under a scene node named after the terrain entry and the layer.
        Assert.Equal(2, rig.Game.Engine.Scenes.ActiveScene!.FindNode("West Layer Objects")!.ChildCount);
        // What it placed stays with the kept generation; the ground is the terrain's alone, not copied a second time.
        Assert.True(rig.Generator.Last.Heights(0).IsEmpty);
        var ground = rig.Area.Entries[0].Terrain!.TerrainData!;
        var heights = ground.GetHeights(0, 0, ground.HeightmapResolution, ground.HeightmapResolution);
        // One sample that differs from the corner is enough to show that the dips reached the
        // terrain.
        Assert.Contains(heights.Cast<float>(), h => h != heights[0, 0]);
    }

    [Fact]
    public void A_prop_stands_on_the_ground_at_its_nodes_pose_on_the_terrain_under_it_and_not_on_an_avoided_layer()
    {
        using var rig = new CompositionRig();
        // x 300 lies on East, which covers 256 to 512, so the prop on this hill must be listed
        // under entry 1.
        rig.Add<StampNode>("Hill", n => { n.Radius = 40f; n.Height = 10f; }).Node.Position = new Vector3(300f, 0f, 64f);
        var stone = Template.Build("Stone", _ => { });
        var turn = Quaternion.CreateFromYawPitchRoll(1f, 0.05f, 0f);
        var onHill = rig.Add<PropNode>("On The Hill", n => { n.Template = stone; n.Sink = 0.5f; });
        // The node's height of 99 must be ignored, since the prop is put on the ground; its x, z,
        // turn and scale are kept.
        onHill.Node.Position = new Vector3(300f, 99f, 64f);
        onHill.Node.Rotation = turn;
        onHill.Node.LocalScale = new Vector3(2f, 3f, 2f);
        // With no splat node the first layer covers the ground.
        rig.Add<PropNode>("Avoiding", n => { n.Template = stone; n.AvoidLayers = [CompositionRig.Grass]; }).Node.Position = new Vector3(100f, 0f, 100f);
        rig.Generate();

        // West holds only the avoiding prop, and grass covers its spot, so nothing is placed
        // there.
        Assert.Empty(rig.Generator.Last!.Objects(0));
        var placed = Assert.Single(rig.Generator.Last.Objects(1));
        // Positions are in world metres, not relative to the terrain: x stays 300 and does not
        // become 44.
        Assert.Equal((300f, 64f), (placed.Position.X, placed.Position.Z));
        // The hill's top at 10 less the sink of 0.5, with a tolerance for the ground between
        // samples.
        Assert.Equal(10f - 0.5f, placed.Position.Y, 0.05f);
        Assert.Equal(turn, placed.Rotation);
        Assert.Equal(new Vector3(2f, 3f, 2f), placed.Scale);
    }

    [Fact]
    public void A_layer_below_another_is_its_own_and_each_keeps_its_objects_when_the_other_generates()
    {
        using var rig = new CompositionRig();
        var rock = Template.Build("Rock", _ => { });
        rig.Add<PropNode>("Rock", n => n.Template = rock).Node.Position = new Vector3(64f, 0f, 64f);
        var below = new Node("Props", rig.LayerNode);
        var props = below.Add<GeneratorLayer>();
        var stone = new Node("Stone", below) { Position = new Vector3(128f, 0f, 64f) }.Add<PropNode>();
        stone.Template = Template.Build("Stone", _ => { });
        // The nested nodes were made directly and not through the rig's Add, so both layers have
        // to collect anew.
        rig.Layer.CollectNodes(refresh: true);
        props.CollectNodes(refresh: true);
        // The outer layer's collection stops at the nested layer: it has the rock but not the
        // stone.
        Assert.Single(rig.Layer.Nodes);
        Assert.Equal([stone], props.Nodes);

        rig.Generate();
        rig.Generator.Generate(props, instant: true, OutputKinds.Objects);
        rig.Generator.Generate(props, instant: true, OutputKinds.Objects);
        // Nodes destroyed in the ordinary way leave at the end of a frame, so one has to pass
        // before the objects are counted.
        rig.Game.Frame();
        var scene = rig.Game.Engine.Scenes.ActiveScene!;
        Assert.Equal(1, scene.FindNode("West Layer Objects")!.ChildCount);
        // Generated twice, its objects once.
        Assert.Single(scene.Roots, r => r.Name == "West Props Objects");
        Assert.Equal(1, scene.FindNode("West Props Objects")!.ChildCount);
    }

    [Fact]
    public void A_generation_on_a_basis_takes_the_kinds_it_does_not_make_from_the_basis_and_without_one_from_the_terrains()
    {
        using var rig = new CompositionRig();
        rig.Add<StampNode>("Hill", n => { n.Radius = 40f; n.Height = 10f; }).Node.Position = new Vector3(64f, 0f, 64f);
        rig.Add<PropNode>("Stone", n => n.Template = Template.Build("Stone", _ => { })).Node.Position = new Vector3(64f, 0f, 64f);
        // Generated ahead, not applied: the terrains are still flat, and only a generation without the basis sees it.
        var basis = TerrainGenerator.GenerateAhead(rig.Layer, rig.Area.Entries, rig.Settings.GlobalSeed, OutputKinds.All);
        // A copy, so the basis can be compared with its earlier state after a generation has used
        // it.
        var hill = basis.Heights(0).ToArray();

        rig.Generator.Generate(rig.Layer, instant: true, OutputKinds.Objects, basis);
        // The stone stands at 10, the hill's height in the basis, although the terrain beneath it
        // is still flat.
        Assert.Equal(10f, Assert.Single(rig.Generator.Last!.Objects(0)).Position.Y, 0.05f);
        Assert.Equal(hill, basis.Heights(0).ToArray());   // read, never written
        rig.Generator.Generate(rig.Layer, instant: true, OutputKinds.Objects);
        // Without the basis the same node lands at 0, the height of the terrain as it is.
        Assert.Equal(0f, Assert.Single(rig.Generator.Last!.Objects(0)).Position.Y, 0.05f);
        // Let go, a basis stands for nothing: the ground is the terrains' again.
        basis.ReleaseGrids();
        // Passing the released basis must not fail; the result is the same as with none.
        rig.Generator.Generate(rig.Layer, instant: true, OutputKinds.Objects, basis);
        Assert.Equal(0f, Assert.Single(rig.Generator.Last!.Objects(0)).Position.Y, 0.05f);
    }

    [Fact]
    public void The_total_area_covers_every_entry()
    {
        using var rig = new CompositionRig();
        rig.Area.CalculateTotalArea();
        // Two terrains of 256 m side by side along x give a width of 512 and leave the depth at
        // 256.
        Assert.Equal(new Rect(0f, 0f, 512f, 256f), rig.Area.TotalArea);
    }
}
