/*
 * Runs the whole generated level headlessly, presses the save and restore keys, and checks what
 * the game holds afterwards. The tests load the Game scene from a seeded catalog, let a few frames
 * pass, swap in a scripted input source and send key presses through it. Snapshots go to a
 * temporary folder that belongs to the test instance, so two games run one after the other in a
 * test can share a saved file. A restore puts a new terrain object in the area, so the terrain is
 * looked up again through TerrainAreas.Instance or the area's first entry.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Wayfinding;
using Mudlark.Game.Flow;
using Mudlark.Game.Terrain;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>F5 then F9 in the Game scene: the generated playable terrain comes back and is driven, walked and drawn as before.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class LevelSnapshotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test finds a snapshot saved by
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-level-snapshot").FullName;

    [Fact]
    public void A_restored_playable_terrain_takes_over_grip_navigation_look_and_its_place_in_the_area()
    {
        using var game = new HeadlessGame(dataDir: _dir);
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        game.Load(GameScene.Name);
        game.Frames(3);
        var input = new ScriptedInputSource();
        game.Engine.Input.Source = input;
        void Press(Key key) => game.Press(key, heldFrames: 2, script: input);
        // The area is held across the restore while its first entry is read again later, which
        // shows that the new terrain took over the old one's slot.
        var area = TerrainAreas.Instance!.Areas[0];
        var level = area.Entries[0].Terrain!;
        var levelCollider = level.Node.Get<TerrainCollider>()!;

        Press(SnapshotKeys.Save);
        Press(SnapshotKeys.Restore);
        game.Frames(3);

        var restored = area.Entries[0].Terrain!;
        Assert.NotSame(level, restored);
        // The replaced terrain has to be switched off, or two grounds would be active in the same
        // place.
        Assert.False(level.Node.IsActivated);
        var collider = restored.Node.Get<TerrainCollider>()!;
        Assert.Equal((levelCollider.Grip, levelCollider.RollingResistance), (collider.Grip, collider.RollingResistance));
        Assert.Equal((level.TintMap, level.TreeTriangleBudget, level.SplatTextureDistance), (restored.TintMap, restored.TreeTriangleBudget, restored.SplatTextureDistance));
        Assert.All(restored.TerrainData!.DetailPrototypes, d => Assert.NotNull(d.Prototype));
        Assert.NotEmpty(restored.Node.Get<TerrainNavigation>()!.Tiles);
        var start = game.Engine.Scenes.ActiveScene!.FindNode("Start")!.Position;
        // Having tiles is not enough: the engine's navigation must also find a walkable point
        // within 3 units of the Start node.
        Assert.True(game.Engine.Navigation.FindNearest(start, 3f, NavigationMesh.AreaMask("Walkable"), out _));
    }

    /// <summary>
    /// Scripted input replaces the source after the load and three frames. The caller owns the
    /// returned game and disposes it.
    /// </summary>
    private static HeadlessGame Level(string dir, int seed, out ScriptedInputSource input)
    {
        var game = new HeadlessGame(dataDir: dir);
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: seed);
        game.Load(GameScene.Name);
        game.Frames(3);
        input = new ScriptedInputSource();
        game.Engine.Input.Source = input;
        return game;
    }

    /// <summary>
    /// Two frames pass with the key held and one after its release, so a later press of the same
    /// key starts from a released state.
    /// </summary>
    private static void Press(HeadlessGame game, ScriptedInputSource input, Key key)
    {
        input.HoldKey(key);
        game.Frames(2);
        input.ReleaseKey(key);
        game.Frame();
    }

    /// <summary>
    /// Collects reports from the moment of the call, so it has to run before the key press whose
    /// notice is checked.
    /// </summary>
    private static List<string> Notices(HeadlessGame game)
    {
        var notices = new List<string>();
        game.Engine.Scenes.FindFirst<TerrainSerialization>()!.Reported += notices.Add;
        return notices;
    }

    [Fact]
    public void A_snapshot_of_another_map_is_refused_with_a_notice_and_the_buggy_keeps_its_ground()
    {
        // The first game is disposed before the second starts; its snapshot of the seed 1 map
        // stays in the folder for the seed 2 game to find.
        using (var first = Level(_dir, 1, out var input))
        {
            var notices = Notices(first);
            Press(first, input, SnapshotKeys.Save);
            Assert.Equal(["Terrain saved"], notices);
        }
        using var game = Level(_dir, 2, out var keys);
        var said = Notices(game);
        var level = TerrainAreas.Instance!.Areas[0].Entries[0].Terrain!;
        Press(game, keys, SnapshotKeys.Restore);
        game.Frames(50);

        Assert.Single(said, n => n.Contains("another map", StringComparison.Ordinal));
        Assert.Same(level, TerrainAreas.Instance!.Areas[0].Entries[0].Terrain);
        Assert.True(level.Node.IsLive);
        var buggy = game.Engine.Scenes.FindFirst<BuggyControl>()!.Node.Position;
        // HeightAt is relative to the terrain node, so the node's Y is subtracted as well. With
        // the node at 5, a ground height of 7 and the buggy at 13, the clearance is 1, inside the
        // allowed 0.3 to 2.
        Assert.InRange(buggy.Y - level.Node.Position.Y - level.HeightAt(buggy), 0.3f, 2f);
    }

    [Fact]
    public void After_a_restore_the_mud_takes_ruts_and_a_tree_felled_since_the_save_stands_without_its_copy()
    {
        using var game = Level(_dir, 1, out var input);
        var notices = Notices(game);
        Press(game, input, SnapshotKeys.Save);
        var remover = game.Engine.Scenes.FindFirst<RemoveTree>()!;
        var level = TerrainAreas.Instance!.Areas[0].Entries[0].Terrain!.TerrainData!;
        // A felled tree stays in the list with a width of zero, so a positive width picks one
        // still standing. The index stays valid for the check after the restore.
        int tree = Enumerable.Range(0, level.TreeInstanceCount).First(i => level.GetTreeInstance(i).WidthScale > 0f);
        remover.RemoveTreeAtIndex(tree);
        game.Frames(2);
        Assert.NotNull(game.Engine.Scenes.FindFirst<FallingTree>());

        Press(game, input, SnapshotKeys.Restore);
        game.Frames(2);
        Assert.Equal(["Terrain saved", "Terrain restored"], notices);
        var restored = TerrainAreas.Instance!.Areas[0].Entries[0].Terrain!;
        var data = restored.TerrainData!;
        Assert.True(data.GetTreeInstance(tree).WidthScale > 0f);
        Assert.Null(game.Engine.Scenes.FindFirst<FallingTree>());

        // Drive through the muddiest flat spot of the restored ground: its heights go down.
        var buggy = game.Engine.Scenes.FindFirst<BuggyControl>()!.Get<PhysicsBody>()!;
        var corner = restored.Node.Position;
        // Samples a 60 by 60 grid with 20 units between points, starting 400 in from the corner.
        // For i = 125 the column is 5 and the row 2, which gives offsets of 500 and 440. A normal
        // with Y above 0.97 leans less than about 14 degrees, and the muddiest of those points
        // wins.
        var mud = Enumerable.Range(0, 60 * 60)
            .Select(i => corner + new Vector3(400f + i % 60 * 20f, 0f, 400f + i / 60 * 20f))
            .Where(p => data.NormalAtFraction((p.X - corner.X) / data.Size.X, (p.Z - corner.Z) / data.Size.Z).Y > 0.97f)
            .MaxBy(p => data.GetAlphamapWeight((p.X - corner.X) / data.Size.X, (p.Z - corner.Z) / data.Size.Z, GroundLayers.Mud));
        var before = data.GetHeights(0, 0, data.HeightmapResolution, data.HeightmapResolution);
        buggy.Node.Position = mud with { Y = corner.Y + restored.HeightAt(mud) + BuggyTemplate.RestHeight };
        buggy.Node.Rotation = System.Numerics.Quaternion.Identity;
        for (int i = 0; i < 100; i++)
        {
            // The forward speed is set again each frame so that drag cannot stop the buggy, while
            // its own vertical speed is kept so that it still settles onto the ground.
            buggy.Velocity = new Vector3(0f, buggy.Velocity.Y, 6f);
            game.Frame();
        }
        var after = data.GetHeights(0, 0, data.HeightmapResolution, data.HeightmapResolution);
        int pressed = 0;
        for (int r = 0; r < data.HeightmapResolution; r++)
            for (int c = 0; c < data.HeightmapResolution; c++)
                if (after[r, c] < before[r, c]) pressed++;
        Assert.True(pressed > 0, "no rut in the restored mud");
    }

    [Fact]
    public void Felling_a_tree_then_F5_R_F9_R_leaves_nothing_solid_that_is_not_live()
    {
        using var game = Level(_dir, 1, out var input);
        void Walk(Key key)
        {
            // Taken before the press, because R must leave a different scene object active, which
            // the last line of this function checks.
            var scene = game.Engine.Scenes.ActiveScene;
            Press(game, input, key);
            game.Frames(20);
            Assert.Empty(StrayShapes.In(game.Engine.Scenes.ActiveScene!.Physics));
            if (key == Key.R) Assert.NotSame(scene, game.Engine.Scenes.ActiveScene);
        }
        game.Engine.Scenes.FindFirst<RemoveTree>()!.removeTree = true;
        game.Frames(20);
        // The second restore follows a reload, so the snapshot is applied twice, each time to a
        // freshly loaded scene.
        foreach (var key in new[] { SnapshotKeys.Save, Key.R, SnapshotKeys.Restore, Key.R, SnapshotKeys.Restore }) Walk(key);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
