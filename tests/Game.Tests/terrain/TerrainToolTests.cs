/*
 * Tests the small terrain tools against a TerrainToolRig, which sets up two adjoining 1024 m
 * terrains in a headless game. The static helpers are called directly with world points or seeds.
 * The components are added to a node, configured, and then run either by a direct call or by
 * Game.Frame(), where the flag-driven ones do their work once and clear the flag. Several tests
 * check the second terrain after a change made through the first entry, which shows that the area
 * passed it on. The rig has to be disposed by each test that creates it.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Terrain;

public sealed class EditTerrainTests
{
    /// <summary>
    /// About 1.996 m. A point 512 m from the corner is therefore at 512 / Cell = 256.5 samples.
    /// </summary>
    private const float Cell = TerrainToolRig.Width / 513f; // the index scale: the resolution itself, not res − 1

    /// <summary>
    /// The lower edges of a footprint belong to it and the upper ones do not: x = 0 is already
    /// "Second", and z = 0 is off both. Height plays no part.
    /// </summary>
    public static TheoryData<string, float, float, float, string?> Points => new()
    {
        // name, world x, y, z, terrain found
        { "the common edge belongs to the terrain that starts there", 0f, 0f, -500f, "Second" },
        { "far above the ground", -500f, 900f, -500f, "First" },
        { "below the base", -500f, -300f, -500f, "First" },
        { "the first corner", -1024f, 0f, -1024f, "First" },
        { "past the far edge in z", -500f, 0f, 0f, null },
        { "left of everything", -1024.01f, 0f, -500f, null },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_points_footprint_decides_its_terrain(string name, float x, float y, float z, string? expected)
    {
        using var rig = new TerrainToolRig();
        // Off the terrains the lookup gives null, which must equal the null expected name; the
        // row's description serves as the failure message.
        Assert.True(expected == EditTerrain.GetTerrain(new Vector3(x, y, z))?.Node.Name, name);
    }

    /// <summary>
    /// Samples are stored as fractions of the 100 m terrain height, so 0.25 reads as 25 m.
    /// </summary>
    [Fact]
    public void Heights_read_the_nearest_sample_in_metres_and_minus_one_off_the_terrains()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        // Only four samples are set, with different values, so a read shows which sample it took.
        // The 0.9 at 257 is there to give 90 m if the middle were rounded up.
        var block = new float[513, 513];
        block[0, 0] = 0.1f;
        block[256, 256] = 0.25f;
        block[257, 257] = 0.9f;
        block[512, 512] = 0.5f;
        data.SetHeights(0, 0, block);

        Assert.Equal(10f, EditTerrain.GetHeight(new Vector3(-1024f, 0f, -1024f)), 4);
        // The middle is 256.5 samples in: halves go to the even neighbour.
        Assert.Equal((256, 256), EditTerrain.Indices(rig.First, new Vector3(-512f, 0f, -512f)));
        Assert.Equal(25f, EditTerrain.GetHeight(new Vector3(-512f, 0f, -512f)), 4);
        // Within half a cell of the far edge the index is 513, one past the last sample: the read takes the last one.
        var nearFarEdge = new Vector3(-0.5f * Cell + 0.1f, 0f, -0.5f * Cell + 0.1f);
        // The point lies about 1023.1 m from the corner, and 1023.1 / 1.996 is about 512.55, which
        // rounds to 513 while the last sample is 512.
        Assert.Equal((513, 513), EditTerrain.Indices(rig.First, nearFarEdge));
        Assert.Equal(50f, EditTerrain.GetHeight(nearFarEdge), 4);
        // −1 marks a point with no terrain; it is not a height.
        Assert.Equal(-1f, EditTerrain.GetHeight(new Vector3(5000f, 0f, 0f)));
    }

    /// <summary>
    /// The terrain's base is raised to y = 20 to tell world heights from heights above the base.
    /// </summary>
    [Fact]
    public void Set_height_writes_one_sample_relative_to_the_terrains_base_and_refuses_the_index_past_the_edge()
    {
        using var rig = new TerrainToolRig(new Vector3(-1024f, 20f, -1024f));
        var data = rig.First.TerrainData!;
        var point = new Vector3(-512f, 0f, -512f);
        // Takes a world height: 45 − 20 = 25 m above the base, stored as 0.25. GetHeight below
        // returns the 25, not the 45, so the two are not mirror images.
        EditTerrain.SetHeight(point, 45f);
        Assert.Equal(25f, data.GetHeight(256, 256), 4);
        Assert.Equal(25f, EditTerrain.GetHeight(point), 4);
        Assert.Equal(0f, data.GetHeight(255, 256));
        Assert.Equal(0f, data.GetHeight(257, 256));

        // Reading clamps an index past the edge but writing does not: the first call lands on x
        // index 513 and the second misses both terrains, so neither may change a sample.
        var before = data.GetHeights(0, 0, 513, 513);
        EditTerrain.SetHeight(new Vector3(-0.5f * Cell + 0.1f, 0f, -600f), 60f);
        EditTerrain.SetHeight(new Vector3(5000f, 0f, 0f), 60f);
        Assert.Equal(before, data.GetHeights(0, 0, 513, 513));
    }
}

public sealed class RemoveTreeTests
{
    /// <summary>
    /// The caller must dispose the returned rig. The first tree uses prototype 1, the oak, so a
    /// test can tell the tree's own prototype from the first one.
    /// </summary>
    private static (TerrainToolRig rig, RemoveTree remover, Template pine) Rig()
    {
        var rig = new TerrainToolRig(new Vector3(0f, 50f, 0f)); // the remover assumes (−1024, 0, −1024) whatever the node says
        var pine = Template.Build("Pine", _ => { });
        var data = rig.First.TerrainData!;
        // Set before the instances, whose PrototypeIndex points into this list.
        data.TreePrototypes = [new TreePrototype { Template = pine }, new TreePrototype { Template = Template.Build("Oak", _ => { }) }];
        data.TreeInstances =
        [
            new TreeInstance { Position = new Vector3(0.5f, 0.2f, 0.25f), WidthScale = 1.5f, HeightScale = 2f, Rotation = MathF.PI / 2f, PrototypeIndex = 1 },
            new TreeInstance { Position = new Vector3(0.1f, 0f, 0.1f), WidthScale = 1f, HeightScale = 1f },
        ];
        var remover = rig.Tools.Add<RemoveTree>();
        return (rig, remover, pine);
    }

    /// <summary>
    /// The tree is replaced by a node built from the first prototype, whatever its own prototype
    /// was.
    /// </summary>
    [Fact]
    public void A_removal_hides_the_instance_and_places_the_first_prototypes_copy_in_its_place()
    {
        var (rig, remover, pine) = Rig();
        using var _ = rig;
        var data = rig.First.TerrainData!;
        remover.removeTree = true;
        rig.Game.Frame();

        Assert.False(remover.removeTree);
        Assert.Equal(1, remover.index);
        Assert.Same(pine, remover.prefab);
        // The instance stays in the list with zero width and height, so the indices of the other
        // trees do not shift.
        Assert.Equal(2, data.TreeInstanceCount);
        var hidden = data.GetTreeInstance(0);
        Assert.Equal((0f, 0f, 1), (hidden.WidthScale, hidden.HeightScale, hidden.PrototypeIndex));
        var copy = rig.Game.Engine.Scenes.ActiveScene!.FindNode("Pine")!;
        // Fractions times terrain size from the assumed corner: x = 0.5 × 1024 − 1024 = −512, y =
        // 0.2 × 100 = 20, z = 0.25 × 1024 − 1024 = −768. The node's own height of 50 does not
        // enter.
        Assert.Equal(new Vector3(512f - 1024f, 20f, 256f - 1024f), copy.Position);
        Assert.Equal(90f, copy.EulerDegrees.Y, 2);
        // The width scale applies to both x and z, the height scale to y.
        Assert.Equal(new Vector3(1.5f, 2f, 1.5f), copy.LocalScale);

        rig.Game.Frame();
        Assert.Equal(1, remover.index); // one removal per set flag
    }

    /// <summary>
    /// With two trees the valid indices are 0 and 1. The call must fail before it creates the copy
    /// or moves the index on.
    /// </summary>
    [Fact]
    public void An_index_past_the_trees_creates_nothing_and_does_not_advance()
    {
        var (rig, remover, _) = Rig();
        using var __ = rig;
        remover.index = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => remover.RemoveTreeAtIndex(2));
        Assert.Equal(2, remover.index);
        Assert.Null(rig.Game.Engine.Scenes.ActiveScene!.FindNode("Pine"));
    }
}

public sealed class RandomizeNodeTests
{
    /// <summary>
    /// 3 + 100 × 0.5 = 53, and 3 + 1.9 = 4.9 gives 4. The negative row pins the direction: −1.9 is
    /// cut towards zero to −1, where rounding down would give −2.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 53)]
    [InlineData(3, 0.019f, 4)]
    [InlineData(0, -0.019f, -1)]
    public void The_seed_is_the_whole_part_of_add_seed_plus_a_hundred_global_seeds(int addSeed, float globalSeed, int seed) =>
        Assert.Equal(seed, RandomizeNode.SeedFor(addSeed, globalSeed));

    /// <summary>
    /// The component is added while the node is inactive, so the ranges assigned by set are already
    /// in place when activation comes.
    /// </summary>
    private static RandomizeNode Randomized(TerrainToolRig rig, Action<RandomizeNode> set)
    {
        var node = new Node("Hill");
        node.Add<StampNode>();
        node.SetActivation(false);
        var r = node.Add<RandomizeNode>();
        set(r);
        node.SetActivation(true);
        return r;
    }

    /// <summary>
    /// Ranges with equal ends leave chance no room, which makes the result exact without knowing
    /// the random sequence.
    /// </summary>
    [Fact]
    public void Equal_range_ends_give_that_value_and_the_area_gives_the_ground_ranges()
    {
        using var rig = new TerrainToolRig();
        var r = Randomized(rig, r =>
        {
            r.posYRange = new Vector2(7f, 7f);
            r.rotXRange = r.rotZRange = Vector2.Zero;
            r.rotYRange = new Vector2(90f, 90f);
            r.scaleXZRange = new Vector2(2f, 2f);
            r.scaleYRange = new Vector2(0.5f, 0.5f);
        });
        // The x and z ranges come from the ground the area covers: two terrains side by side in x,
        // one in z. The height range set by the caller is kept.
        Assert.Equal(new Vector2(-1024f, 1024f), r.posXRange);
        Assert.Equal(new Vector2(-1024f, 0f), r.posZRange);
        Assert.Equal(new Vector2(7f, 7f), r.posYRange);
        r.Randomize();
        Assert.Equal(7f, r.t!.Position.Y, 4);
        Assert.Equal(90f, r.t.EulerDegrees.Y, 2);
        Assert.Equal(new Vector3(2f, 0.5f, 2f), r.t.LocalScale);
        Assert.InRange(r.t.Position.X, -1024f, 1024f);
    }

    /// <summary>
    /// Runs three generations: two that must agree and one with the component disabled.
    /// </summary>
    [Fact]
    public void The_generator_randomizes_the_node_before_each_generation_the_same_way_for_the_same_seed()
    {
        using var rig = new TerrainToolRig();
        rig.Settings.GlobalSeed = 0.5f;
        var layer = new Node("Layer").Add<GeneratorLayer>();
        rig.Areas.CurrentLayer = layer;
        var r = Randomized(rig, _ => { });
        r.t!.SetParent(layer.Node);
        // The node was moved under the layer after it was created, so the layer has to collect its
        // nodes again before the generator can reach it.
        layer.CollectNodes(refresh: true);

        rig.Generator.Generate(instant: true, OutputKinds.Height);
        var first = r.t.Position;
        // Moved away first, so that equal positions prove the second generation placed the node
        // again rather than left it.
        r.t.Position = Vector3.Zero;
        // Puts the engine's shared generator in another state; the position must depend on the
        // seed alone.
        rig.Engine().Random.Reseed(99);
        rig.Generator.Generate(instant: true, OutputKinds.Height);
        Assert.Equal(first, r.t.Position);

        // A disabled component is passed over, so the node stays where it was put.
        r.Enabled = false;
        r.t.Position = Vector3.Zero;
        rig.Generator.Generate(instant: true, OutputKinds.Height);
        Assert.Equal(Vector3.Zero, r.t.Position);
    }
}

public sealed class LayerAndSplatToolTests
{
    /// <summary>
    /// The first load comes from the frame, the second from a direct call, and the new layer
    /// replaces the old one in the area and in the scene.
    /// </summary>
    [Fact]
    public void Loading_a_layer_twice_leaves_one_and_the_earlier_is_destroyed()
    {
        using var rig = new TerrainToolRig();
        var template = Template.Build("Layer", root => root.Add<GeneratorLayer>());
        var loader = rig.Tools.Add<LoadTerrainLayer>();
        loader.terrainLayerPrefab = template;
        rig.Game.Frame();
        var first = rig.Areas.CurrentLayer!;
        loader.InstantiateTerrainLayer();
        rig.Game.Frame();
        Assert.NotSame(first, rig.Areas.CurrentLayer);
        Assert.True(first.Node.IsDestroyed);
        var layers = new List<GeneratorLayer>();
        rig.Game.Engine.Scenes.ActiveScene!.FindAll(layers);
        Assert.Single(layers);
    }

    [Fact]
    public void A_layer_template_without_a_layer_component_loads_nothing()
    {
        using var rig = new TerrainToolRig();
        rig.Tools.Add<LoadTerrainLayer>().terrainLayerPrefab = Template.Build("Not A Layer", _ => { });
        rig.Game.Frame();
        Assert.Null(rig.Areas.CurrentLayer);
    }

    /// <summary>
    /// One texture changes one layer: layer 0 gets it and layer 1 stays empty. The check is on the
    /// second terrain, although only the first entry is written to.
    /// </summary>
    [Fact]
    public void New_textures_go_to_the_first_entry_and_the_area_applies_them_to_every_terrain()
    {
        using var rig = new TerrainToolRig();
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        var snow = new Texture(2, 2);
        changer.newSplatTextures = [snow];
        changer.change = true;
        rig.Game.Frame();
        Assert.False(changer.change);
        Assert.Same(snow, rig.Second.TerrainData!.TerrainLayers[0].DiffuseTexture);
        Assert.Null(rig.Second.TerrainData.TerrainLayers[1].DiffuseTexture);
    }

    /// <summary>
    /// One texture too many throws at the missing layer, after the earlier ones are already in the
    /// first entry; the terrains stay untouched because applying comes last.
    /// </summary>
    [Fact]
    public void More_textures_than_layers_stop_at_the_first_missing_layer_and_apply_nothing()
    {
        using var rig = new TerrainToolRig();
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        changer.newSplatTextures = [.. Enumerable.Range(0, GroundLayers.Count + 1).Select(_ => new Texture(2, 2))];
        Assert.Throws<ArgumentOutOfRangeException>(changer.ChangeSplatTexture);
        Assert.Same(changer.newSplatTextures[1], rig.Area.Entries[0].SplatPrototypes[1].BaseTexture);
        Assert.Null(rig.Second.TerrainData!.TerrainLayers[0].DiffuseTexture);
    }

    /// <summary>
    /// The tool can therefore be used just to push entries edited by hand to the terrains.
    /// </summary>
    [Fact]
    public void An_empty_texture_list_still_applies_the_first_entrys_textures()
    {
        using var rig = new TerrainToolRig();
        var mud = new Texture(2, 2);
        rig.Area.Entries[0].SplatPrototypes[1].BaseTexture = mud;
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        changer.ChangeSplatTexture();
        Assert.Same(mud, rig.Second.TerrainData!.TerrainLayers[1].DiffuseTexture);
    }

    /// <summary>
    /// The bounds go onto the mesh itself: scales of 2 and 4 across give 20 and 40. The node
    /// without a mesh must be passed over quietly, hence the single log line.
    /// </summary>
    [Fact]
    public void Mesh_bounds_are_tall_and_scaled_across_and_logged()
    {
        using var rig = new TerrainToolRig();
        var node = new Node("Water") { LocalScale = new Vector3(2f, 3f, 4f) };
        var mesh = Primitives.Box(Vector3.One);
        node.Add<MeshDrawer>().Mesh = mesh;
        node.Add<MeshBounds>();
        new Node("Empty").Add<MeshBounds>();
        rig.Game.Frame();
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(20f, 4800f, 40f)), mesh.Bounds);
        Assert.Single(rig.Game.Entries, e => e.Message.Contains(" new bounds "));
        // The expected text is formatted by the same Vector3 conversion, so the culture's
        // separators do not matter.
        Assert.Contains(rig.Game.Entries, e => e.Message == "Water new bounds " + new Vector3(20f, 4800f, 40f));
    }

    /// <summary>
    /// A third entry is added after the area has created its first two, so only that one lacks a
    /// terrain.
    /// </summary>
    [Fact]
    public void The_create_flag_creates_the_missing_terrains_once()
    {
        using var rig = new TerrainToolRig();
        rig.Area.Entries.Add(new TerrainEntry { Name = "Third", Position = new Vector3(1024f, 0f, -1024f), HeightmapResolution = 33 });
        var creator = rig.Tools.Add<CreateTerrain>();
        creator.createTerrain = true;
        rig.Game.Frame();
        Assert.False(creator.createTerrain);
        Assert.NotNull(rig.Area.Entries[2].Terrain);
        // The total area has to be recomputed as well: three widths of 1024 m make 3072, from the
        // same corner at −1024.
        Assert.Equal(new Rect(-1024f, -1024f, 3072f, 1024f), rig.Area.TotalArea);
    }
}

internal static class RigEngine
{
    public static GameEngine Engine(this TerrainToolRig rig) => rig.Game.Engine;
}

/// <summary>
/// Starts in summer and presses the key three times, the last of which wraps round to summer again.
/// </summary>
public sealed class SeasonKeyTests
{
    [Fact]
    public void The_season_key_gives_the_ground_the_next_seasons_textures_at_once()
    {
        using var rig = new TerrainToolRig();
        var input = new ScriptedInputSource();
        rig.Game.Engine.Input.Source = input;
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        var key = rig.Tools.Add<SeasonKey>();
        key.splat = changer;
        foreach (var expected in new[] { Season.Autumn, Season.Winter, Season.Summer })
        {
            // One frame held and one released make each pass a fresh press; without the release
            // the key would still be down on the next pass.
            input.HoldKey(SeasonKey.Turn);
            rig.Game.Frame();
            input.ReleaseKey(SeasonKey.Turn);
            rig.Game.Frame();
            Assert.Equal(expected, key.Current);
            // Compared in layer order on the second terrain, so the whole path from key through
            // splat tool and area is covered.
            Assert.Equal(GroundTextures.For(expected), rig.Second.TerrainData!.TerrainLayers.Select(l => l.DiffuseTexture));
        }
    }
}
