using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Wayfinding;
using Mudlark.Game.Flow;
using Mudlark.Game.Terrain;
using Mudlark.Game.Tests.Flow;
using Mudlark.Harness;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>F5 then F9 in the Game scene: the generated playable terrain comes back and is driven, walked and drawn as before.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class LevelSnapshotTests : IDisposable
{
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
        var area = TerrainAreas.Instance!.Areas[0];
        var level = area.Entries[0].Terrain!;
        var levelCollider = level.Node.Get<TerrainCollider>()!;

        Press(SnapshotKeys.Save);
        Press(SnapshotKeys.Restore);
        game.Frames(3);

        var restored = area.Entries[0].Terrain!;
        Assert.NotSame(level, restored);
        Assert.False(level.Node.IsActivated);
        var collider = restored.Node.Get<TerrainCollider>()!;
        Assert.Equal((levelCollider.Grip, levelCollider.RollingResistance), (collider.Grip, collider.RollingResistance));
        Assert.Equal((level.TintMap, level.TreeTriangleBudget, level.SplatTextureDistance), (restored.TintMap, restored.TreeTriangleBudget, restored.SplatTextureDistance));
        Assert.All(restored.TerrainData!.DetailPrototypes, d => Assert.NotNull(d.Prototype));
        Assert.NotNull(restored.Node.Get<TerrainNavigation>()?.Current);
        var start = game.Engine.Scenes.ActiveScene!.FindNode("Start")!.Position;
        Assert.True(game.Engine.Navigation.FindNearest(start, 3f, NavigationMesh.AreaMask("Walkable"), out _));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
