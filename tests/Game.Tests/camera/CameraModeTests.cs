/*
 * Runs the whole Game scene without a window and checks which camera draws, what the checkpoint
 * rig follows and when it shakes. Each test calls Load first, then steps frames of 0.02 s, taps
 * the camera key through a scripted input source or moves the buggy, and reads the state from the
 * scene's components. With the autopilot on, the scene drives itself, changes views and shows the
 * centre-line crossing; otherwise the tests cause the changes. The game belongs to the test
 * instance, which disposes it.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Camera;
using Mudlark.Game.Flow;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Camera;

/// <summary>The Game scene's views, headless.</summary>
// The Game scene's activities are process-wide: it runs apart from the other whole-level tests.
[Collection(WholeLevelRuns.Name)]
public sealed class CameraModeTests : IDisposable
{
    private readonly HeadlessGame _game = new() { FrameTime = 0.02f };
    private readonly ScriptedInputSource _input = new();
    /// <summary>
    /// Null until Load has run, and the lookups below all go through it.
    /// </summary>
    private Scene _scene = null!;

    private void Load(bool autopilot = false)
    {
        // The catalog has to be set before the load, because the scene is found in it by name. The
        // few frames afterwards let the scene settle before a test reads it.
        _game.Engine.Input.Source = _input;
        _game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot, seed: 1);
        _scene = _game.Load(GameScene.Name);
        _game.Frames(5);
    }

    private CameraModes Modes => _scene.FindFirst<CameraModes>()!;
    private CameraManager Rig => _scene.FindFirst<CameraManager>()!;
    private LevelControl Level => _scene.FindFirst<LevelControl>()!;

    /// <summary>
    /// Each view has a SceneCamera of its own, on the node of the component that steers it. A value
    /// other than Chase or Checkpoint gets the overhead lens.
    /// </summary>
    private SceneCamera LensOf(CameraView view) => view switch
    {
        CameraView.Chase => _scene.FindFirst<VehicleCamera>()!.Get<SceneCamera>()!,
        CameraView.Checkpoint => Rig.Get<SceneCamera>()!,
        _ => _scene.FindFirst<SimpleCamera>()!.Get<SceneCamera>()!,
    };

    private void Tap(Key key) => _game.Press(key, script: _input);

    [Fact]
    public void In_attract_mode_a_crossing_of_the_centre_line_is_shown_from_the_line_and_the_views_go_on_after_it()
    {
        Load(autopilot: true);
        var shot = _scene.FindFirst<CrossingShot>()!;
        var buggy = Level.Buggy!.Node;
        var lens = Rig.Get<SceneCamera>()!;
        // At 50 frames a second this allows 90 s of driving for the first crossing.
        _game.RunUntil(() => shot.IsShowing, 90 * 50);
        Assert.True(shot.IsShowing, "the autopilot's loop crosses x = 0");
        int shown = 0;
        // The cap of 600 frames keeps a shot that never ends from hanging the test. The frame that
        // ends the shot is counted, but the break skips its checks, since the rig has been given
        // back by then.
        while (shot.IsShowing && shown < 600)
        {
            _game.Frame();
            shown++;
            if (!shot.IsShowing) break;
            Assert.True(Rig.freezeX);
            Assert.Equal(0f, Rig.Pivot.Position.X);
            Assert.Same(lens, SceneCamera.Primary);
            Assert.True(Rig.targets[0].IsChildOf(buggy));
            // On the line beside the buggy's crossing, looking at the buggy, once eased there.
            if (shown > 40)
            {
                // After 40 frames, or 0.8 s, the easing must be done: the rig stands within 1 m of
                // x = 0, and a dot product above 0.9 keeps the buggy within about 26 degrees of
                // its line of sight.
                Assert.InRange(MathF.Abs(Rig.Node.Position.X), 0f, 1f);
                var toBuggy = Vector3.Normalize(buggy.Position - Rig.Node.Position);
                Assert.True(Vector3.Dot(Rig.Node.Forward, toBuggy) > 0.9f, $"frame {shown} of the shot looks away from the buggy");
            }
        }
        // That is a shot of 1.2 to 10 s. Afterwards the rig must be free again and the primary
        // camera must be that of the current view.
        Assert.InRange(shown, 60, 500);
        Assert.False(Rig.freezeX);
        Assert.False(Modes.IsLent);
        Assert.Same(LensOf(Modes.view), SceneCamera.Primary);
    }

    [Fact]
    public void The_camera_key_cycles_the_views_and_only_the_shown_one_draws_while_the_rig_takes_in_the_checkpoint_only_when_shown()
    {
        Load();
        var buggy = Level.Buggy!.Node;
        Assert.Equal(CameraView.Chase, Modes.view);
        // The scene starts in Chase, so three taps go once round the cycle and end where they
        // began.
        foreach (var view in (CameraView[])[CameraView.Checkpoint, CameraView.Overhead, CameraView.Chase])
        {
            Tap(CameraModes.CycleKey);
            Assert.Equal(view, Modes.view);
            Assert.Same(LensOf(view), SceneCamera.Primary);
            // Comparing the whole list of enabled lenses also catches a second camera left
            // drawing, which the check on the primary one would miss.
            Assert.Equal([view], Enum.GetValues<CameraView>().Where(v => LensOf(v).Enabled));

            var targets = Rig.targets;
            Assert.True(targets[0].IsChildOf(buggy) && targets[0].Get<Renderer>() != null);
            if (view == CameraView.Checkpoint)
            {
                // The buggy stays the first target, and the checkpoint is added as the second only
                // while this view is shown.
                Assert.Equal(2, targets.Count);
                Assert.True(targets[1].IsChildOf(Level.CurrentCheckPoint!) && targets[1].Get<Renderer>() != null);
            }
            else Assert.Single(targets);

            // The vehicle camera keeps its place at the chase point whatever draws, so righting the buggy keeps its heading.
            Assert.Equal(Level.Buggy.carSetting.cameraSwitchView[0].Position, _scene.FindFirst<VehicleCamera>()!.Node.Position);
        }
    }

    [Fact]
    public void At_a_new_checkpoint_the_rig_lets_go_and_takes_up_its_follow_again()
    {
        Load();
        Tap(CameraModes.CycleKey);
        Assert.Equal(CameraView.Checkpoint, Modes.view);
        // Taken before the checkpoint changes, as the value the strength has to come back to.
        float usual = Rig.positionLerpStrengh;
        var first = Level.CurrentCheckPoint!;

        // Setting the buggy down 1 m above the checkpoint makes it count as reached without
        // driving there.
        Level.Buggy!.Node.Position = first.Position + new Vector3(0f, 1f, 0f);
        _game.RunUntil(() => Level.CurrentCheckPoint != first, 10);
        _game.Frame();
        // The strength must first fall by more than 0.2, then be back to three decimals after 100
        // frames, or 2 s.
        Assert.True(Rig.positionLerpStrengh < usual - 0.2f, $"{Rig.positionLerpStrengh} against {usual}");
        _game.Frames(100);
        Assert.Equal(usual, Rig.positionLerpStrengh, 3);
    }

    [Fact]
    public void Being_set_down_at_the_start_is_quiet_and_a_two_metre_drop_sounds_the_crash_and_shakes_the_rig()
    {
        Load();
        var car = Level.Buggy!;
        var crash = car.carSounds.crash!;
        // Covers the first 3 s frame by frame, because a short crash sound could be over before a
        // single check at the end.
        for (int i = 0; i < 150; i++)
        {
            _game.Frame();
            Assert.False(crash.IsPlaying, $"crash at {i * 0.02f:0.00} s");
        }
        // A finished shake leaves a stopped routine behind, so null shows that none was started at
        // all.
        Assert.Null(Rig.shakeRoutine);

        var body = car.Node.Get<PhysicsBody>()!;
        car.Node.Position += new Vector3(0f, 2f, 0f);
        // With the velocity cleared the fall starts from rest. Two metres take about 0.64 s at
        // 9.81 m/s², or 32 frames, well inside the 75 allowed.
        body.Velocity = Vector3.Zero;
        _game.RunUntil(() => crash.IsPlaying, 75);
        Assert.True(Rig.shakeRoutine is { IsRunning: true });
    }

    [Fact]
    public void In_attract_mode_the_views_change_by_themselves()
    {
        Load(autopilot: true);
        Assert.Equal(CameraView.Chase, Modes.view);
        // Each change has up to 700 frames, or 14 s, to come without a key press. The tap after
        // them shows that the key still works in attract mode and goes on from the current view.
        _game.RunUntil(() => Modes.view == CameraView.Checkpoint, 700);
        _game.RunUntil(() => Modes.view == CameraView.Overhead, 700);
        Tap(CameraModes.CycleKey);
        Assert.Equal(CameraView.Chase, Modes.view);
    }

    [Fact]
    public void The_checkpoint_view_shows_the_buggy_at_least_a_twelfth_of_the_screen_high_with_the_checkpoint_in_view()
    {
        Load(autopilot: true);
        Tap(CameraModes.CycleKey);
        Assert.Equal(CameraView.Checkpoint, Modes.view);
        var lens = LensOf(CameraView.Checkpoint);
        for (int second = 0; second < 10; second++)
        {
            // Samples once a second over 10 s of driving, so that the framing is tested along the
            // route and not at one spot.
            _game.Frames(50);
            var box = BoundsOf(Level.Buggy!.Node);
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var corner in Corners(box))
            {
                // All eight corners are projected, since which of them is highest or lowest on the
                // screen depends on the angle of view.
                var p = lens.WorldToScreen(corner);
                lo = MathF.Min(lo, p.Y);
                hi = MathF.Max(hi, p.Y);
            }
            // Whole in the view, not cut by its lower edge.
            Assert.True(lo >= 0f && hi <= lens.PixelHeight, $"at {second} s the buggy spans {lo:F0} to {hi:F0} px of {lens.PixelHeight}");
            Assert.True(hi - lo >= lens.PixelHeight / 12f, $"at {second} s the buggy is {hi - lo:F0} px high of {lens.PixelHeight}");
            var checkpoint = lens.WorldToScreen(Level.CurrentCheckPoint!.Position + new Vector3(0f, 3f, 0f));
            // Z must be positive because a point behind the lens can still project to coordinates
            // inside the image.
            Assert.True(checkpoint.Z > 0f && checkpoint.X is >= 0f and <= 1280f && checkpoint.Y >= 0f && checkpoint.Y <= lens.PixelHeight,
                $"at {second} s the checkpoint is at {checkpoint} of {lens.PixelWidth} x {lens.PixelHeight}");
        }
    }

    private static Bounds BoundsOf(Node root)
    {
        // The body's meshes only: the wheels' dust is a renderer too, but no part of the buggy.
        var renderers = new List<MeshDrawer>();
        root.FindAllInSubtree(renderers);
        // Starts from a real box, so that the origin is not drawn into the result. A root without
        // any MeshDrawer throws here.
        var box = renderers[0].WorldBounds;
        foreach (var r in renderers) box.Include(r.WorldBounds);
        return box;
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // The three low bits of i choose Min or Max for X, Y and Z: i = 5 is binary 101 and gives
        // Max.X, Min.Y, Max.Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    public void Dispose() => _game.Dispose();
}
