using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.Wayfinding;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Wayfinding;

// The process keeps the last fresh terrain's tiles in one slot: test classes that build navigation run one at a time,
// so none replaces it in the middle of another's test.
[Collection(NavigationBuilds)]
public class NavigationMeshTests
{
    public const string NavigationBuilds = "Navigation builds";

    /// <summary>128 m square, flat at 10 m over its west half, a 45° bank in the east, one tree in the west.</summary>
    private static TerrainData Ground(bool tree = true)
    {
        var data = new TerrainData { HeightmapResolution = 65, Size = new Vector3(128, 100, 128) };
        var h = new float[65, 65];
        for (int r = 0; r < 65; r++)
            for (int c = 0; c < 65; c++) h[r, c] = (c <= 40 ? 10f : 10f + (c - 40) * 2f) / 100f;
        data.SetHeights(0, 0, h);
        data.TreePrototypes = [new TreePrototype()];
        if (tree)
            data.TreeInstances = [new TreeInstance { Position = new Vector3(0.25f, 0.1f, 0.5f), WidthScale = 1f, HeightScale = 1f }];
        return data;
    }

    private static Vector3 Corner => new(-64, 0, -64);

    private static NavigationMeshData Build(TerrainData data) =>
        new TerrainNavigationBuilder(data, Corner, new TerrainNavigationSettings { CellSize = 4f, MaxSlopeDegrees = 30f }).Build();

    [Fact]
    public void Flat_ground_is_walkable_while_steep_banks_and_the_ground_by_trees_are_not()
    {
        var mesh = Build(Ground());

        Assert.True(mesh.FindNearest(new Vector3(-40, 10, 20), 0.5f, 1, out var onFlat, out _));
        Assert.Equal(10f, onFlat.Y, 1e-3f);
        // The bank starts at x = 16: from 20 m east on nothing is within half a metre.
        Assert.False(mesh.FindNearest(new Vector3(40, 10 + 2f * 24f, 0), 0.5f, 1, out _, out _));
        // The tree at (-32, 0): its cell is gone, a point three cells away is still there.
        Assert.False(mesh.FindNearest(new Vector3(-32, 10, 0), 0.5f, 1, out _, out _));
        Assert.True(mesh.FindNearest(new Vector3(-32, 10, 12), 0.5f, 1, out _, out _));
        // Every kept triangle faces up.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[t * 3]];
            var n = Vector3.Cross(mesh.Vertices[mesh.Indices[t * 3 + 1]] - a, mesh.Vertices[mesh.Indices[t * 3 + 2]] - a);
            Assert.True(n.Y > 0f);
        }
    }

    [Theory]
    [InlineData(-40f, 13f, 20f, 2f, false)] // 3 m above: farther than the search
    [InlineData(-40f, 13f, 20f, 3.5f, true)]
    [InlineData(20f, 10f, 20f, 5f, true)]   // off the flat ground's edge at x = 16
    [InlineData(30f, 10f, 20f, 10f, false)] // 14 m from that edge
    public void Nearest_points_are_found_only_within_the_distance(float x, float y, float z, float maxDistance, bool found)
    {
        var mesh = Build(Ground());
        bool hit = mesh.FindNearest(new Vector3(x, y, z), maxDistance, 1, out var p, out float d);
        Assert.Equal(found, hit);
        if (hit) Assert.True(d <= maxDistance && Vector3.Distance(p, new Vector3(x, y, z)) <= maxDistance + 1e-4f);
    }

    [Fact]
    public void Queries_respect_the_area_mask_and_names()
    {
        using var game = new HeadlessGame();
        var nav = game.Engine.Navigation;
        nav.Add(Build(Ground()));

        Assert.Equal(1, NavigationMesh.AreaMask("Walkable"));
        Assert.Equal(0, NavigationMesh.AreaMask("walkable"));
        Assert.True(nav.FindNearest(new Vector3(-40, 10, 20), 1f, NavigationAreas.AnyArea, out _));
        Assert.False(nav.FindNearest(new Vector3(-40, 10, 20), 1f, 1 << 5, out _));
        Assert.False(nav.FindNearest(new Vector3(-40, 10, 20), 1f, NavigationMesh.AreaMask("Road"), out _));
    }

    [Fact]
    public void The_triangulation_joins_the_pieces_with_indices_into_one_vertex_list()
    {
        using var game = new HeadlessGame();
        var nav = game.Engine.Navigation;
        var a = new NavigationMeshData([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2], [0]);
        var b = new NavigationMeshData([new(5, 1, 5), new(5, 1, 6), new(6, 1, 5)], [0, 1, 2], [0]);
        nav.Add(a);
        nav.Add(b);

        var all = nav.Triangulate();

        Assert.Equal(6, all.Vertices.Length);
        Assert.Equal([0, 1, 2, 3, 4, 5], all.Indices);
        Assert.Equal(new Vector3(5, 1, 5), all.Vertices[all.Indices[3]]);
        Assert.Equal([0, 0], all.Areas);
        // The nearest of two pieces wins.
        Assert.True(nav.FindNearest(new Vector3(5.2f, 3f, 5.2f), 5f, -1, out var p));
        Assert.Equal(new Vector3(5.2f, 1f, 5.2f), p);
    }

    [Fact]
    public void The_terrain_builds_its_mesh_in_the_background_and_rebuilds_after_edits()
    {
        using var game = new HeadlessGame(deterministic: false);
        var data = Ground(tree: false);
        var navigation = LoadTerrain(game, data);

        game.RunUntilDone(() => navigation.Tiles.Count > 0, "The navigation mesh build");
        var nav = game.Engine.Navigation;
        Assert.Same(Assert.Single(navigation.Tiles), Assert.Single(nav.Pieces));   // 128 m: one tile
        Assert.True(nav.FindNearest(new Vector3(-32, 10, 0), 0.5f, 1, out _));

        // A tree planted where there was none: the mesh there goes once the rebuild is done.
        data.TreeInstances = [new TreeInstance { Position = new Vector3(0.25f, 0.1f, 0.5f), WidthScale = 1f }];
        int before = navigation.Version;
        game.RunUntilDone(() => navigation.Version != before, "The navigation mesh build");
        Assert.False(nav.FindNearest(new Vector3(-32, 10, 0), 0.5f, 1, out _));
        Assert.Single(nav.Pieces);

        // The west half raised by 10 m: this rebuild copies the heights into the last rebuild's buffer.
        var raised = new float[65, 41];
        for (int r = 0; r < 65; r++)
            for (int c = 0; c <= 40; c++) raised[r, c] = 0.2f;
        data.SetHeights(0, 0, raised);
        before = navigation.Version;
        game.RunUntilDone(() => navigation.Version != before, "The navigation mesh build");
        Assert.True(nav.FindNearest(new Vector3(-40, 20, -40), 0.5f, 1, out _));
        Assert.False(nav.FindNearest(new Vector3(-40, 10, -40), 0.5f, 1, out _));

        navigation.Node.SetActivation(false);
        Assert.Empty(nav.Pieces);
    }

    [Fact]
    public void A_rebuild_copies_the_edited_heights_into_the_last_builds_copy_and_makes_no_megabytes_on_the_main_thread()
    {
        using var game = new HeadlessGame(deterministic: false);
        // 4 MiB of heights: made on the main thread at the first edit, they would cost that frame.
        var data = new TerrainData { HeightmapResolution = 1025, Size = new Vector3(512, 100, 512) };
        var navigation = LoadTerrain(game, data);
        game.RunUntilDone(() => navigation.Tiles.Count > 0, "The navigation mesh build");
        var edit = new float[1, 1] { { 0.1f } };

        long before = GC.GetAllocatedBytesForCurrentThread();
        data.SetHeights(0, 0, edit);
        game.RunUntilDone(() => navigation.Building, "The start of the rebuild");
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    [Fact]
    public void An_edit_rebuilds_only_the_tile_round_it_into_what_a_whole_build_makes_there()
    {
        using var game = new HeadlessGame(deterministic: false);
        // 512 m at 4 m cells: 4 × 4 tiles of 128 m.
        var data = new TerrainData { HeightmapResolution = 257, Size = new Vector3(512, 100, 512) };
        var flat = new float[257, 257];
        for (int r = 0; r < 257; r++)
            for (int c = 0; c < 257; c++) flat[r, c] = 0.1f;
        data.SetHeights(0, 0, flat);
        var navigation = LoadTerrain(game, data);
        game.RunUntilDone(() => navigation.Tiles.Count > 0, "The navigation mesh build");
        var before = navigation.Tiles.ToArray();
        int version = navigation.Version;

        // A steep bump 8 m across at 160 m east and 320 m north of the corner: tile column 1, row 2.
        var bump = new float[4, 4];
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) bump[r, c] = 0.3f;
        data.SetHeights(80, 160, bump);
        game.RunUntilDone(() => navigation.Version != version, "The rebuild");

        var after = navigation.Tiles;
        Assert.Equal([2 * 4 + 1], Enumerable.Range(0, 16).Where(i => !ReferenceEquals(before[i], after[i])));
        Assert.Equal(after, game.Engine.Navigation.Pieces);
        Assert.True(after[9].TriangleCount < before[9].TriangleCount);
        var whole = new TerrainNavigationBuilder(data, Corner, navigation.Settings);
        for (int i = 0; i < 16; i++)
        {
            var built = whole.BuildTile(i % 4, i / 4);
            Assert.Equal(built.Vertices.ToArray(), after[i].Vertices.ToArray());
            Assert.Equal(built.Indices.ToArray(), after[i].Indices.ToArray());
        }
    }

    [Fact]
    public void A_builder_copies_into_a_buffer_of_the_same_shape_and_makes_its_own_for_another()
    {
        var settings = new TerrainNavigationSettings { CellSize = 4f, MaxSlopeDegrees = 30f };
        var data = Ground();
        var same = new TerrainData { HeightmapResolution = 65, Size = data.Size };
        var reusing = new TerrainNavigationBuilder(data, Corner, settings, same);
        Assert.Same(same, reusing.Heights);
        Assert.Equal(Build(data).Vertices, reusing.Build().Vertices);

        var smaller = new TerrainData { HeightmapResolution = 33, Size = data.Size };
        Assert.NotSame(smaller, new TerrainNavigationBuilder(data, Corner, settings, smaller).Heights);
    }

    [Fact]
    public void A_terrain_made_again_as_it_was_takes_the_mesh_built_before_while_an_edited_one_builds_its_own()
    {
        // Heights of their own, so no other test's terrain is the one kept.
        static TerrainData Made()
        {
            var data = Ground(tree: false);
            data.SetHeights(3, 7, new float[,] { { 0.37f } });
            return data;
        }

        var first = BuildInScene(Made());
        Assert.Same(first, BuildInScene(Made()));
        var edited = Made();
        edited.SetHeights(30, 30, new float[,] { { 0.6f } });
        var own = BuildInScene(edited);
        Assert.NotSame(first, own);
        Assert.False(first.Vertices.SequenceEqual(own.Vertices));
    }

    /// <summary>Loads a scene with one terrain of <paramref name="data"/> and its navigation builder.</summary>
    private static TerrainNavigation LoadTerrain(HeadlessGame game, TerrainData data)
    {
        TerrainNavigation? navigation = null;
        game.WithScene("S", _ =>
        {
            var node = new Node("Ground") { Position = Corner };
            node.Add<TerrainSurface>().TerrainData = data;
            navigation = node.Add<TerrainNavigation>();
        }).Load("S");
        return navigation!;
    }

    private static NavigationMeshData BuildInScene(TerrainData data)
    {
        using var game = new HeadlessGame(deterministic: true);
        var navigation = LoadTerrain(game, data);
        game.Frame();
        return Assert.Single(navigation.Tiles);
    }

    [Fact]
    public void Deterministic_runs_have_the_mesh_on_the_first_frame()
    {
        using var game = new HeadlessGame(deterministic: true);
        game.WithScene("S", _ =>
        {
            var node = new Node("Ground") { Position = Corner };
            node.Add<TerrainSurface>().TerrainData = Ground();
            node.Add<TerrainNavigation>();
        }).Load("S");

        game.Frame();

        Assert.Single(game.Engine.Navigation.Pieces);
    }

    [Fact]
    public void An_agent_walks_on_the_mesh_and_stops_where_it_ends()
    {
        using var game = new HeadlessGame();
        game.Engine.Navigation.Add(Build(Ground(tree: false)));
        NavigationAgent? agent = null;
        game.WithScene("S", _ => agent = new Node("Sheep") { Position = new Vector3(-40, 10, 0) }.Add<NavigationAgent>()).Load("S");
        agent!.Speed = 5f;

        agent.WalkTo(new Vector3(-30, 10, 0));
        game.RunUntil(() => !agent.IsWalking, 200);
        Assert.Equal(new Vector3(-30, 10, 0), agent.Node.Position);
        Assert.True(Vector3.Dot(agent.Node.Forward, Vector3.UnitX) > 0.9f);

        // Up the bank: it stops at the top of the flat ground (x = 16 at most), off the slope.
        agent.WalkTo(new Vector3(60, 10, 0));
        game.RunUntil(() => !agent.IsWalking, 1000);
        Assert.InRange(agent.Node.Position.X, 10f, 17f);
        Assert.Equal(10f, agent.Node.Position.Y, 1e-3f);
    }
}
