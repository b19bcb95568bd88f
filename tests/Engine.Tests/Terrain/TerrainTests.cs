/*
 * Checks terrain from its height data up to what is collided with and drawn. TerrainData holds
 * heights as fractions of its size, TerrainCollider answers rays and contacts from them, and
 * TerrainSurface turns them into chunk and block meshes that Rendering.Collect lists for a camera.
 * Most expected values are worked out from the grid spacing, which is the size divided by the
 * resolution less one. The tests that go through GameEngine.Current first create a
 * WheelTestGround; the others build their own scene or use the data alone.
 */
using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.Tests.Physics;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Terrain;

public class TerrainTests
{
    /// <summary>
    /// A valid size such as 513 = 512 + 1 is kept and 500 goes up to it. The other two rows show
    /// the limits: 10 becomes 33 although 17 would hold it, and 9000 comes down to 4097.
    /// </summary>
    [Theory]
    [InlineData(513, 513)]
    [InlineData(500, 513)]
    [InlineData(10, 33)]
    [InlineData(9000, 4097)]
    public void Heightmap_resolution_is_a_power_of_two_plus_one(int asked, int expected) =>
        Assert.Equal(expected, new TerrainData { HeightmapResolution = asked }.HeightmapResolution);

    [Fact]
    public void Heights_are_fractions_by_row_and_column_and_read_back_in_metres()
    {
        var d = new TerrainData { HeightmapResolution = 33, Size = new Vector3(64, 50, 64) };
        // The start is given as column 3, row 5, but the array is indexed row first. So 0.2 lands
        // at column 4, row 5, 0.3 at column 3, row 6, and 1.5 at column 4, row 6.
        d.SetHeights(3, 5, new float[,] { { 0.1f, 0.2f }, { 0.3f, 1.5f } });   // [row, column]
        Assert.Equal(0.2f * 50f, d.GetHeight(4, 5), 1e-4f);                 // column 4, row 5
        // 1.5 is stored as 1, which is the full 50 m.
        Assert.Equal(50f, d.GetHeight(4, 6), 1e-4f);                        // clamped to the range
        Assert.Equal(0.3f, d.GetHeights(3, 6, 1, 1)[0, 0], 1e-6f);
        // Clamped to column 0, row 32, which was never written and so is 0.
        Assert.Equal(0f, d.GetHeight(-5, 99));                              // reads clamp their index
        // Unlike single reads, blocks are not clamped. Two columns from 32 would need column 33,
        // and the last is 32; below, four rows from 30 would need row 33.
        Assert.Throws<ArgumentOutOfRangeException>(() => d.SetHeights(32, 0, new float[1, 2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.GetHeights(0, 30, 1, 4));
    }

    [Fact]
    public void The_collider_the_data_and_the_terrain_agree_on_the_ground_height()
    {
        using var s = new PhysicsTestScene();
        var data = new TerrainData { HeightmapResolution = 65, Size = new Vector3(128, 40, 128) };
        var h = new float[65, 65];
        for (int r = 0; r < 65; r++)
            for (int c = 0; c < 65; c++) h[r, c] = 0.3f + 0.2f * MathF.Sin(c * 0.37f) * MathF.Cos(r * 0.23f);
        data.SetHeights(0, 0, h);
        var node = new Node("Ground") { Position = new Vector3(-64, 5, -64) };
        var terrain = node.Add<TerrainSurface>();
        terrain.TerrainData = data;
        // Gets no data of its own here: it works from the TerrainSurface on the same node, so the
        // surface is added and filled first.
        node.Add<TerrainCollider>();

        var rng = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            // A third of the rays go exactly through grid lines or vertices.
            float x = (float)rng.NextDouble() * 120f - 60f, z = (float)rng.NextDouble() * 120f - 60f;
            // Samples are 128 / 64 = 2 m apart and the node stands at a multiple of 2, so rounding
            // to even metres puts the ray on a grid line. When i is a multiple of 6 both x and z
            // are rounded, and the ray meets a vertex, where several triangles join and a gap
            // would let it through.
            if (i % 3 == 0) x = MathF.Round(x / 2f) * 2f;
            if (i % 6 == 0) z = MathF.Round(z / 2f) * 2f;
            // The ground lies between 0.1 and 0.5 of 40 m, plus the node's 5 m, so between 9 and
            // 25 m. A ray going down 200 m from 100 m can't miss it by length.
            Assert.True(s.Physics.CastRay(new Vector3(x, 100, z), -Vector3.UnitY, 200f, out var hit), $"missed at {x}, {z}");
            Assert.IsType<TerrainCollider>(hit.Collider);
            // HeightAt measures from the terrain's base, so the node's own 5 m is added to get the
            // world height.
            Assert.Equal(5f + terrain.HeightAt(hit.Point), hit.Point.Y, 0.01f);
            Assert.True(hit.Normal.Y > 0.5f);
        }
    }

    [Theory]
    [InlineData(0.03f, false)]
    [InlineData(-0.03f, true)]
    public void A_box_lying_along_a_slope_touches_it_only_when_it_dips_into_it(float clearance, bool touches)
    {
        using var s = new PhysicsTestScene(deterministic: true);
        // A 20° slope rising along x: its bounds reach under a box lying along it whether or not the box touches.
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(64, 40, 64) };
        var h = new float[33, 33];
        // The climb over one 2 m grid step, about 0.73 m. The last column reaches about 10 + 32 ×
        // 0.73 = 33.3 m, below the 40 m limit, so no height is clamped and the slope stays even.
        float rise = MathF.Tan(20f * MathF.PI / 180f) * 2f;
        for (int r = 0; r < 33; r++)
            for (int c = 0; c < 33; c++) h[r, c] = (10f + c * rise) / 40f;
        data.SetHeights(0, 0, h);
        var ground = new Node("Ground") { Position = new Vector3(-32, 0, -32) };
        ground.Add<TerrainSurface>().TerrainData = data;
        ground.Add<TerrainCollider>();

        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // The height at x = 0, which is 32 m or 16 columns from the terrain's edge: 10 + 16 ×
        // rise, about 21.6 m.
        float surface = 10f + 32f * rise / 2f;
        // Moved along the slope's normal, not straight up. Half the box's thickness is 0.25 m, so
        // its underside ends up exactly the clearance away from the slope: 3 cm above it or 3 cm
        // inside it.
        var box = s.Box("Box", new Vector3(0, surface, 0) + up * (0.25f + clearance), new Vector3(3f, 0.5f, 1.5f), dynamic: true);
        box.Rotation = tilt;
        // With gravity on, the step could pull the box towards the slope and blur the 3 cm that
        // the test is about.
        box.Get<PhysicsBody>()!.UsesGravity = false;
        var moments = box.Add<MomentRecorder>();

        s.Steps(1);

        Assert.Equal(touches, moments.Count("begin Ground") > 0);
    }

    [Fact]
    public void A_tree_collides_until_its_instance_is_shrunk_to_nothing()
    {
        using var s = new PhysicsTestScene();
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(64, 10, 64) };
        var pine = Template.Build("Pine", root =>
        {
            var c = root.Add<CapsuleCollider>();
            c.Radius = 0.5f;
            c.Height = 8f;
            c.Center = new Vector3(0, 4, 0);
        });
        data.TreePrototypes = [new TreePrototype { Template = pine }];
        // Tree positions are fractions of the terrain's size: 0.5 of 64 m puts the trunk at (32,
        // 32).
        data.TreeInstances = [new TreeInstance { Position = new Vector3(0.5f, 0f, 0.5f), WidthScale = 2f, HeightScale = 1f }];
        // As a snapshot load does it: the collider exists (and a step passes) before it gets its data.
        var node = new Node("Ground");
        var collider = node.Add<TerrainCollider>();
        s.Steps(1);
        collider.TerrainData = data;

        // Width scale 2: radius 1 around (32, 32).
        Assert.True(s.Physics.CastRay(new Vector3(25, 2, 32), Vector3.UnitX, 20f, out var hit));
        // The ray travels along x from 25 and meets the capsule at 32 - 1 = 31. At a height of 2 m
        // it passes the straight part of the 8 m capsule, where the radius is the full 1 m.
        Assert.Equal(31f, hit.Point.X, 0.02f);
        Assert.IsType<TerrainCollider>(hit.Collider);

        var t = data.GetTreeInstance(0);
        t.WidthScale = t.HeightScale = 0f;
        // The changed instance is handed back through SetTreeInstance. No step runs before the
        // next ray, so the collider must have dropped the tree by then.
        data.SetTreeInstance(0, t);
        Assert.False(s.Physics.CastRay(new Vector3(25, 2, 32), Vector3.UnitX, 20f, out _));
    }

    [Fact]
    public void Drawing_stays_in_budget_with_coarser_chunks_far_away_and_nothing_behind_the_camera()
    {
        using var g = new WheelTestGround(trees: 2000);
        g.GiveTreesALook();

        var camNode = new Node("Camera") { Position = new Vector3(0, 14, -200) };
        var cam = camNode.Add<SceneCamera>();
        cam.FarPlane = 2000f;
        var engine = GameEngine.Current;
        var list = engine.Rendering.Collect(cam);

        int tris = 0, minTris = int.MaxValue, maxTris = 0;
        foreach (var m in list.Meshes)
        {
            // Keeps the index of each vertex within 16 bits.
            Assert.True(m.Mesh.Vertices.Length <= 65535);
            tris += m.Mesh.TriangleCount;
            minTris = Math.Min(minTris, m.Mesh.TriangleCount);
            maxTris = Math.Max(maxTris, m.Mesh.TriangleCount);
        }
        // An instanced batch draws its mesh once for each tree, so its triangles count that many
        // times towards the budget.
        foreach (var b in list.Instanced) tris += b.Count * b.Mesh.TriangleCount;
        // The trees' one mesh, and the far ones' card.
        Assert.True(list.Meshes.Length > 0 && list.Instanced.Length == 2 && list.Instanced[0].Count > 0);
        Assert.True(minTris < maxTris, "far chunks should be coarser");
        Assert.True(tris < 250_000, $"{tris} triangles");

        // The camera looks along +z when unrotated, and a turn of -90° about x takes that to +y,
        // away from all of the ground.
        camNode.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);   // straight up
        Assert.Equal(0, engine.Rendering.Collect(cam).Meshes.Length);
    }

    [Fact]
    public void Far_chunks_are_drawn_in_blocks_that_follow_edits_and_no_ground_is_drawn_twice()
    {
        using var g = new WheelTestGround(trees: 0);
        var terrain = GameEngine.Current.Scenes.FindFirst<TerrainSurface>()!;
        var data = terrain.TerrainData!;
        var cam = new Node("Camera") { Position = new Vector3(0, 14, -200) }.Add<SceneCamera>();
        cam.FarPlane = 2000f;
        // Two raised points (grid column, row): one 50 m ahead in a near chunk, one 500 m ahead in a far block; both
        // on every detail level's grid, inside their chunks.
        (int col, int row)[] points = [(260, 180), (264, 408)];
        GameEngine.Current.Rendering.Collect(cam); // the blocks are baked before the edit, as a rut comes after
        foreach (var (col, row) in points) data.SetHeights(col, row, new float[,] { { 0.9f } });

        var list = GameEngine.Current.Rendering.Collect(cam);
        Assert.Contains(list.Meshes.ToArray(), m => m.Mesh.Name == "TerrainBlock");
        Assert.Contains(list.Meshes.ToArray(), m => m.Mesh.Name == "TerrainChunk");
        var scale = data.HeightmapScale;
        foreach (var (col, row) in points)
        {
            // Mesh vertices are compared in the terrain's own space, so the node's position is
            // left out.
            var local = new Vector3(col * scale.X, 0.9f * data.Size.Y, row * scale.Z);
            int drawn = 0;
            foreach (var m in list.Meshes)
                if (Draws(m.Mesh, local)) drawn++;
            // None would mean that the edit did not reach the mesh drawn there; two would mean
            // that a chunk is drawn both alone and within its block.
            Assert.True(drawn == 1, $"the point at {col},{row} is drawn by {drawn} meshes");
        }
    }

    /// <summary>Whether a triangle of the mesh that is not collapsed has a corner at <paramref name="point"/>.</summary>
    private static bool Draws(Mesh mesh, Vector3 point)
    {
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // A triangle that uses one vertex twice has no area and puts nothing on the screen.
            // Counting it would report ground as drawn where it has been collapsed away.
            if (a == b || b == c || a == c) continue;
            // Only vertices used by a triangle are looked at, so a leftover vertex at the point
            // does not count. The 1 cm allows for rounding.
            foreach (int k in (int[])[a, b, c])
                if (Vector3.Distance(mesh.Vertices[k], point) < 0.01f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(ShadowCasting.BothSides, true)]
    [InlineData(ShadowCasting.Off, false)]
    public void Ground_that_casts_no_shadow_leaves_the_caster_list_its_trees_only(ShadowCasting shadows, bool groundCasts)
    {
        using var g = new WheelTestGround(trees: 200);
        g.GiveTreesALook();
        var terrain = GameEngine.Current.Scenes.FindFirst<TerrainSurface>()!;
        terrain.Shadows = shadows;
        var cam = new Node("Camera") { Position = new Vector3(0, 14, -200) }.Add<SceneCamera>();
        cam.FarPlane = 2000f;

        var casters = new DrawList3D { Casters = true };
        // Uses the camera's own frustum, so the caster list covers the same view as the camera's
        // list below.
        GameEngine.Current.Rendering.Collect(cam, cam.Frustum, casters);
        Assert.Equal(groundCasts, casters.Meshes.Length > 0);
        Assert.True(casters.Instanced.Length > 0, "trees cast whatever the ground does");
        // The camera's own list draws the ground either way.
        Assert.True(GameEngine.Current.Rendering.Collect(cam).Meshes.Length > 0);
    }

    [Fact]
    public void Prepared_meshes_draw_as_built_ones_and_show_edits_made_after_preparing()
    {
        // Builds equal data on each call, so the two terrains differ only in whether PrepareMeshes
        // has run.
        static TerrainData Hills()
        {
            var d = new TerrainData { HeightmapResolution = 129, Size = new Vector3(256, 40, 256) };
            var h = new float[129, 129];
            for (int r = 0; r < 129; r++)
                for (int c = 0; c < 129; c++) h[r, c] = 0.3f + 0.2f * MathF.Sin(r * 0.11f) * MathF.Cos(c * 0.07f);
            d.SetHeights(0, 0, h);
            return d;
        }
        var prepared = Hills();
        prepared.PrepareMeshes();
        var plain = Hills();
        foreach (var d in new[] { prepared, plain }) d.SetHeights(10, 20, new float[,] { { 0.9f } });   // a rut after preparing

        TerrainSurface? a = null, b = null;
        SceneCamera? cam = null;
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            (a = new Node("Prepared").Add<TerrainSurface>()).TerrainData = prepared;
            (b = new Node("Plain").Add<TerrainSurface>()).TerrainData = plain;
            var eye = new Node("Camera") { Position = new Vector3(128, 60, -60) };
            eye.LookAt(new Vector3(128, 0, 128));
            cam = eye.Add<SceneCamera>();
            cam.FarPlane = 2000f;
        });
        game.Load("S");
        List<Mesh> Drawn(TerrainSurface shown, TerrainSurface hidden)
        {
            // Both terrains stand in the same place, so only one may be active, or the list would
            // mix their meshes.
            shown.Node.SetActivation(true);
            hidden.Node.SetActivation(false);
            return game.Engine.Rendering.Collect(cam!).Meshes.ToArray().Select(m => m.Mesh).ToList();
        }
        var fromPrepared = Drawn(a!, b!);
        var fromPlain = Drawn(b!, a!);
        Assert.NotEmpty(fromPlain);
        Assert.Equal(fromPlain.Count, fromPrepared.Count);
        // Meshes are matched by their place in the draw list, so both terrains must also list
        // their chunks in the same order.
        for (int i = 0; i < fromPlain.Count; i++)
        {
            Assert.Equal(fromPlain[i].Vertices, fromPrepared[i].Vertices);
            Assert.Equal(fromPlain[i].Normals, fromPrepared[i].Normals);
            Assert.Equal(fromPlain[i].Colors, fromPrepared[i].Colors);
        }
        // Equal meshes alone could both lack the edit. Column 10, row 20 on a 2 m grid, at 0.9 of
        // 40 m, is the vertex (20, 36, 40).
        Assert.Contains(fromPrepared, m => m.Vertices.Contains(new Vector3(10 * 2f, 0.9f * 40f, 20 * 2f)));
    }

    [Fact]
    public void Prepared_meshes_of_a_textured_terrain_are_drawn_as_they_were_queued_for_upload()
    {
        var data = new TerrainData { HeightmapResolution = 129, Size = new Vector3(256, 40, 256) };
        data.TerrainLayers = [new TerrainLayer { DiffuseTexture = new Texture(2, 2) }];
        // Fine levels prepared over the whole terrain, so every chunk drawn alone is one prepared.
        data.PrepareMeshes(new Vector2(128, 128), 1000f);
        var prepared = new List<Mesh>();
        // Listing the meshes does not take them from the data: the terrain draws these same ones
        // below. Only after that does the data have none left to list.
        data.CollectPreparedMeshes(prepared);
        // Versions are noted before the first draw, since a rebuild shows only as a change from
        // these. ToDictionary throws on a repeated key, so a mesh listed twice would fail here.
        var versions = prepared.ToDictionary(m => m, m => m.Version);

        SceneCamera? cam = null;
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            new Node("Ground").Add<TerrainSurface>().TerrainData = data;
            var eye = new Node("Camera") { Position = new Vector3(128, 60, -60) };
            eye.LookAt(new Vector3(128, 0, 128));
            cam = eye.Add<SceneCamera>();
            cam.FarPlane = 2000f;
        });
        game.Load("S");
        var drawn = game.Engine.Rendering.Collect(cam!).Meshes.ToArray().Select(m => m.Mesh).ToList();

        Assert.NotEmpty(drawn);
        // Rebuilt in the first draw (in another vertex layout), they would go to the GPU a second time. Far chunks
        // are drawn through blocks baked from them, so every prepared mesh is checked, drawn alone or not.
        Assert.All(drawn.Where(m => m.Name == "TerrainChunk"), m => Assert.True(versions.ContainsKey(m)));
        Assert.All(prepared, m => Assert.Equal(versions[m], m.Version));
        var left = new List<Mesh>();
        data.CollectPreparedMeshes(left);
        Assert.Empty(left);   // taken by the terrain: nothing is queued twice
    }

    [Fact]
    public void Fine_detail_is_made_as_the_camera_comes_near_and_let_go_behind_it_and_its_reused_arrays_draw_as_new_ones()
    {
        // Samples are 1024 / 512 = 2 m apart, and chunks of 32 steps make 16 × 16 chunks of 64 m.
        // The heights set below stay within 6 to 30 m, so a camera at 34 m is above the ground all
        // the way.
        var data = new TerrainData { HeightmapResolution = 513, Size = new Vector3(1024, 60, 1024) };
        var h = new float[513, 513];
        for (int r = 0; r < 513; r++)
            for (int c = 0; c < 513; c++) h[r, c] = 0.3f + 0.2f * MathF.Sin(r * 0.05f) * MathF.Cos(c * 0.03f);
        data.SetHeights(0, 0, h);
        data.PrepareMeshes();   // the coarse levels only
        TerrainSurface? flown = null, fresh = null;
        SceneCamera? cam = null;
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            (flown = new Node("Flown").Add<TerrainSurface>()).TerrainData = data;
            (fresh = new Node("Fresh").Add<TerrainSurface>()).TerrainData = data;
            // Both terrains share the same data and place. This one stays inactive during the
            // flight, so it has no arrays to reuse when it is shown at the end.
            fresh.Node.SetActivation(false);
            cam = new Node("Camera").Add<SceneCamera>();
            cam.FarPlane = 2000f;
        });
        game.Load("S");
        game.Engine.Quality.SetLevel(5);   // the finest: fine chunks out to 128 m
        // Level 0 and 1 chunks have 33² and 17² vertices and their skirts.
        static bool Fine(Mesh m) => m.Name == "TerrainChunk" && m.Vertices.Length >= 17 * 17;
        // Asks the terrain and not the draw list, so that meshes it keeps out of view are counted
        // too.
        List<Mesh> Held(TerrainSurface t)
        {
            var meshes = new List<Mesh>();
            t.CollectMeshes(meshes);
            return meshes.Where(Fine).ToList();
        }
        // Collects after each frame, because detail is made over several of them, but returns only
        // the last frame's fine chunks.
        List<Mesh> Drawn(int frames)
        {
            List<Mesh> drawn = [];
            for (int i = 0; i < frames; i++)
            {
                game.Frame();
                drawn = game.Engine.Rendering.Collect(cam!).Meshes.ToArray().Select(m => m.Mesh).Where(Fine).ToList();
            }
            return drawn;
        }
        void Look(Vector3 at)
        {
            cam!.Node.Position = at;
            cam.Node.LookAt(at + new Vector3(1, -0.2f, 1));
        }

        Look(new Vector3(100, 34, 100));
        var first = Drawn(1);
        Assert.InRange(first.Count, 1, 4);   // a few a frame, coarser ones meanwhile
        var nearStart = Drawn(20);
        Assert.True(nearStart.Count > 4, $"{nearStart.Count} fine chunks near the start");
        // Across the terrain, for four times the 600 frames unwanted detail is kept.
        for (int f = 0; f < 2400; f++)
        {
            // Moves about 0.5 m a frame along the diagonal, from 100 to about 940 on both axes, so
            // the whole flight stays over the terrain. In 600 frames it covers about 300 m, which
            // leaves the start far outside what is still kept.
            Look(new Vector3(100 + f * 0.35f, 34, 100 + f * 0.35f));
            Drawn(1);
        }
        // What the last 600 frames wanted, and a few let go kept for their arrays: far from every chunk at both levels.
        var held = Held(flown!);
        // Two fine levels of 256 chunks make 512, so fewer than 102 may be held. A terrain that
        // kept all it made along the way would go over this.
        Assert.True(held.Count < 2 * 16 * 16 / 5, $"{held.Count} fine meshes held of {2 * 16 * 16}");

        // The camera stays where the flight ended. The 20 frames let the missing detail in view be
        // completed, and the fresh terrain gets the same number below, so both lists are full when
        // compared.
        var reused = Drawn(20);
        flown!.Node.SetActivation(false);
        fresh!.Node.SetActivation(true);
        var built = Drawn(20);
        Assert.NotEmpty(built);
        Assert.Equal(built.Count, reused.Count);
        for (int i = 0; i < built.Count; i++)
        {
            // Whole arrays are compared, indices included, so values left over from a chunk that
            // used the array before, or a wrong length, would show.
            Assert.Equal(built[i].Vertices, reused[i].Vertices);
            Assert.Equal(built[i].Normals, reused[i].Normals);
            Assert.Equal(built[i].Indices, reused[i].Indices);
        }
    }
}
