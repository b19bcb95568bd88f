/*
 * Plays the start of a level headlessly and follows the camera move that StartMove performs with
 * the rig. Load wires up the scripted input and the scene catalog, loads the Game scene and runs a
 * few frames, so that the move is under way when a test begins. One test lets the move run to its
 * end, the other interrupts it with a key, and both expect the vehicle camera to be the primary
 * one afterwards.
 */
using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Camera;
using Mudlark.Game.Flow;
using Mudlark.Game.Tests.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Camera;

/// <summary>The scripted move that shows the way at a level's start.</summary>
// The Game scene's activities are process-wide: it runs apart from the other whole-level tests.
[Collection(WholeLevelRuns.Name)]
public sealed class StartMoveTests : IDisposable
{
    private readonly HeadlessGame _game = new(deterministic: false) { FrameTime = 0.02f };
    private readonly ScriptedInputSource _input = new();

    private Scene Load()
    {
        // Input and catalog have to be in place before the scene is loaded by name from that
        // catalog.
        _game.Engine.Input.Source = _input;
        _game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        var scene = _game.Load(GameScene.Name);
        _game.Frames(3);
        return scene;
    }

    [Fact]
    public void The_rig_glides_from_high_over_the_first_checkpoint_down_behind_the_buggy_then_the_players_view_draws()
    {
        var scene = Load();
        var move = scene.FindFirst<StartMove>()!;
        var rig = move.rig!;
        var level = scene.FindFirst<LevelControl>()!;
        Assert.True(move.IsMoving);
        Assert.Same(rig.Get<SceneCamera>(), SceneCamera.Primary);
        // The chosen view is the chase view already, although the rig's camera draws: the move
        // borrows the screen without changing the player's choice.
        Assert.Equal(CameraView.Chase, scene.FindFirst<CameraModes>()!.view);
        // Measured against the buggy's height, so that a buggy settling on the ground does not
        // count as camera movement.
        float high = rig.Node.Position.Y - level.Buggy!.Node.Position.Y;
        // 100 frames are 2 s, in which the camera has to lose more than 10 m of height.
        _game.Frames(100);
        Assert.True(rig.Node.Position.Y - level.Buggy.Node.Position.Y < high - 10f, "the camera did not come down");
        _game.RunUntil(() => !move.IsMoving, 150);
        Assert.Same(scene.FindFirst<Mudlark.Game.Vehicle.VehicleCamera>()!.Get<SceneCamera>(), SceneCamera.Primary);
        Assert.True(rig.Enabled);
    }

    [Fact]
    public void Any_key_cuts_the_move_short()
    {
        var scene = Load();
        var move = scene.FindFirst<StartMove>()!;
        Assert.True(move.IsMoving);
        // The key goes through the same scripted source that Load gave to the engine; W stands for
        // any key here.
        _game.Press(Key.W, script: _input);
        Assert.False(move.IsMoving);
        Assert.Same(scene.FindFirst<Mudlark.Game.Vehicle.VehicleCamera>()!.Get<SceneCamera>(), SceneCamera.Primary);
    }

    public void Dispose() => _game.Dispose();
}
