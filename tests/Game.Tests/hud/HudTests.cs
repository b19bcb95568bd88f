/*
 * Drives the loaded Game scene with scripted keys and mouse and checks what the player would see:
 * the settled buggy, the pause label and menu, the hints, the gearbox, the righting button and the
 * dial. The base class loads the scene and runs one frame before a test begins. Input queued on
 * Script takes effect in a later frame, so tests step the game between acting and asserting. Pause
 * state and the gearbox choice are reset in Dispose, since some tests change them.
 */
using System.Numerics;
using Mudlark.Engine.Hosting;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Hud;

/// <summary>The Game scene as a player meets it: the start, the HUD's labels and prompts, the keys and the menu.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class HudTests : GameSceneSession
{
    /// <summary>
    /// That the hint was shown is remembered beyond one scene, so it is forgotten here; otherwise
    /// the hint test would depend on which tests ran before it.
    /// </summary>
    public HudTests() : base(firstRunOfSession: true) { }

    /// <summary>
    /// Looked up at each use, because a restart starts the level anew and a kept reference would
    /// point at the old buggy.
    /// </summary>
    private BuggyControl Car => Engine.Scenes.FindFirst<LevelControl>()!.Buggy!;
    private T Find<T>() where T : class => Engine.Scenes.FindFirst<T>()!;
    /// <summary>
    /// Searches inactive nodes too, which the pause label needs as it starts hidden. A type that is
    /// nowhere in the scene makes First throw.
    /// </summary>
    private T FindAny<T>() where T : Component => Engine.Scenes.ActiveScene!.Roots
        .Select(r => r.FindInSubtree<T>(includeInactive: true)).First(c => c != null)!;

    private void Press(Key key) => Game.Press(key, script: Script);

    private void Click(Node button)
    {
        var centre = button.Get<UIRect>()!.GetScreenRect().Center;
        // Press and release fall in separate frames because a button acts on the release, after it
        // has seen the press.
        Script.PressMouse(centre.X, centre.Y);
        Game.Frame();
        Script.ReleaseMouse();
        Game.Frame();
    }

    [Fact]
    public void The_buggy_starts_settled_and_silent_on_its_gear_with_the_camera_already_in_place()
    {
        var car = Car;
        var camera = Find<VehicleCamera>().Node;
        var view = car.carSetting.cameraSwitchView[0];
        // The angle between two rotations is twice the arc cosine of their dot product: a dot of
        // 0.99996 gives about 1 degree. Abs is there because a quaternion and its negative are the
        // same rotation, and Min because rounding just above 1 would make Acos return NaN.
        float angle = MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(camera.Rotation, view.Rotation)))) * 2f * MathExtF.DegreesPerRadian;
        Assert.True(angle < 1f, $"the camera starts {angle:F1} degrees off its view");
        var start = car.Node.Position;
        // At 0.02 s a frame this watches two seconds of settling.
        for (int i = 0; i < 100; i++)
        {
            Game.Frame();
            Assert.False(car.carSounds.crash!.IsPlaying, $"crash sound on frame {i}");
            Assert.NotEqual("R", car.carRefs.gearText!.Content);
        }
        Assert.True(Vector3.Distance(start, car.Node.Position) < 0.1f, $"the buggy moved {Vector3.Distance(start, car.Node.Position):F2} m while settling");
        Assert.False(Find<LevelControl>().Node.Scene!.Roots.Single(r => r.Name == GameUi.CanvasName)
            .FindDeep("Right Buggy Button")!.IsActivated);
    }

    [Fact]
    public void The_pause_key_shows_the_paused_label_and_Escape_opens_a_menu_that_pauses_resumes_and_restarts()
    {
        var label = FindAny<PauseLabelView>().Node;
        var menu = Find<PauseMenu>();
        Assert.False(label.IsActivated);

        Press(Key.P);
        Assert.True(Engine.SimulationPaused);
        Assert.True(label.IsActivated);
        Press(Key.P);
        Assert.False(label.IsActivated);

        Press(Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.True(Engine.SimulationPaused);
        // The label belongs to the pause key: the menu pauses the game as well, but without
        // showing it.
        Assert.False(label.IsActivated);
        Press(Key.Escape);
        Assert.False(menu.IsOpen || Engine.SimulationPaused);

        // The menu's buttons take the mouse, over the stick's touch surface.
        Press(Key.Escape);
        Click(menu.panel!.FindDeep("Resume")!);
        Assert.False(menu.IsOpen || Engine.SimulationPaused);

        // The counter outlives the scene, so its going up by one tells that the restarted level
        // has begun.
        int starts = LevelControl.levelStartCount;
        // R in the menu restarts as the menu's restart does: the new run is not paused.
        Press(Key.Escape);
        Press(Key.R);
        Game.RunUntil(() => LevelControl.levelStartCount == starts + 1, 300);
        Assert.False(Engine.SimulationPaused);
    }

    [Fact]
    public void Quit_in_the_pause_menu_ends_a_headless_run_through_its_host()
    {
        Press(Key.Escape);
        var quit = Find<PauseMenu>().panel!.FindDeep("Quit")!;
        var centre = quit.Get<UIRect>()!.GetScreenRect().Center;
        Script.PressMouse(centre.X, centre.Y);
        Game.Frame();
        // The button acts on the release, which comes in the host's first frame.
        Script.ReleaseMouse();
        int before = Engine.Time.FrameCount;

        var host = new HeadlessHost(Engine, frames: 500, fixedDt: 0.02f);
        Assert.Equal(0, host.Run());

        // Of the 500 frames allowed one was run, so it was the button that ended the run and not
        // the frame limit.
        Assert.Equal(before + 1, Engine.Time.FrameCount);
        Assert.Null(Engine.Host);
    }

    [Fact]
    public void The_first_run_hint_fades_at_the_first_input_and_the_frame_rate_label_waits_for_F3_and_a_full_measure()
    {
        var hint = FindAny<ControlsHintController>();
        var fps = FindAny<FrameRateLabel>();
        var fpsText = fps.label!;
        Assert.True(hint.Showing);
        Press(Key.F3);
        Assert.False(fpsText.Enabled);
        // The label stays off until the counter has all its samples, even though F3 has already
        // asked for it.
        Game.Frames(fps.counter!.sampleCount);
        Assert.True(fpsText.Enabled);
        // Frames last 0.02 s, and 1 / 0.02 = 50.
        Assert.Equal("FPS: 50", fpsText.Content);
        Press(Key.F3);
        Assert.False(fpsText.Enabled);

        // F3 was input too; the hint is on its way out.
        Game.Frames((int)(ControlsHintController.FadeSeconds / 0.02f) + 2);
        Assert.False(hint.Showing);
    }

    [Fact]
    public void The_M_key_switches_the_gearbox_at_every_press_and_the_choice_holds_through_a_restart()
    {
        var label = FindAny<GearboxLabel>();
        Assert.Equal(GearboxLabel.Automatic, label.label!.Content);
        // Three taps land in one frame and each one counts: automatic goes to manual, back, and to
        // manual again.
        Script.TapKey(Key.M);
        Script.TapKey(Key.M);
        Script.TapKey(Key.M);
        Game.Frame();
        Assert.False(Car.carSetting.automaticGear);
        // The label is read one frame after the gearbox has changed, to give it time to follow.
        Game.Frame();
        Assert.Equal(GearboxLabel.Manual, label.label.Content);

        int starts = LevelControl.levelStartCount;
        Press(Key.R);
        Game.RunUntil(() => LevelControl.levelStartCount == starts + 1, 300);
        Game.Frame();
        Assert.False(Car.carSetting.automaticGear);
        Assert.Equal(GearboxLabel.Manual, FindAny<GearboxLabel>().label!.Content);
    }

    [Fact]
    public void The_controls_hint_names_the_keys_of_the_scheme_in_use_and_follows_a_change_of_scheme()
    {
        var lines = FindAny<ControlsHintLines>().label!;
        var keys = PlayerSettings.Of(Engine).Keys;
        Assert.Equal(ControlsHintView.Lines(keys, ControlScheme.Pedals), lines.Content);
        Assert.Contains("Space hand brake", lines.Content, StringComparison.Ordinal);
        Assert.Contains("Left Shift boost", lines.Content, StringComparison.Ordinal);
        PlayerSettings.Of(Engine).Controls.TrySet("Stick", out _);
        // No frame is run in between: the text changes as soon as the setting does.
        Assert.Equal(ControlsHintView.Lines(keys, ControlScheme.Stick), lines.Content);
        Assert.Contains("drag the stick", lines.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void The_gearbox_key_at_a_standstill_gives_first_gear_and_the_throttle_drives_at_once()
    {
        Game.Frames(50);
        Assert.Equal(0, Car.currentGear); // the automatic box rests in its reverse slot
        Script.TapKey(Key.M);
        Game.Frame();
        Assert.False(Car.carSetting.automaticGear);
        Assert.Equal(1, Car.currentGear);
        Assert.False(Car.NeutralGear);
        Script.HoldKey(Key.W);
        Game.Frames(50);
        Script.ReleaseKey(Key.W);
        // Velocity along the buggy's forward axis, so rolling backwards or sliding sideways would
        // not pass.
        Assert.True(Vector3.Dot(Car.Node.Get<PhysicsBody>()!.Velocity, Car.Node.Forward) > 1f, $"W in manual drove at {Car.speed:0.0}");
    }

    [Fact]
    public void The_righting_button_shows_when_the_buggy_leans_over_and_the_dial_keeps_its_size_whatever_the_needle_shows()
    {
        var button = Find<RightingPrompt>().button!;
        // With the simulation paused, physics cannot move the buggy out of the pose set here,
        // while the HUD still updates each frame.
        Engine.SimulationPaused = true;
        Car.Node.Rotation = MathExtF.FromEuler(0f, 0f, 80f);
        Game.Frame();
        Assert.True(button.IsActivated);
        Car.Node.Rotation = Quaternion.Identity;
        Game.Frame();
        Assert.False(button.IsActivated);

        // Paused, the drive step leaves the engine speed as set; the camera turns the needle to it.
        var radii = new List<float>();
        foreach (float rpm in new[] { 0f, 900f, 2700f, 4400f })
        {
            Car.motorRPM = rpm;
            Game.Frame();
            radii.Add(DialRadius());
        }
        // The radius at 0 rpm is the reference for the others, within 0.01.
        Assert.All(radii, r => Assert.Equal(radii[0], r, 0.01f));
    }

    [Fact]
    public void Mud_on_the_screen_is_drawn_under_the_canvases()
    {
        Assert.Equal(0, Engine.Underlay.Count);
        Car.carRefs.animator!.Play(MudOnScreen.StateName);
        Game.Frame();
        Assert.True(Engine.Underlay.Count > 0);
    }

    /// <summary>The rev dial's ring as drawn into the overlay this frame.</summary>
    private float DialRadius()
    {
        // The first ring in layer order is taken as the dial. Finding none throws instead of
        // returning 0, since a dial that was never drawn would otherwise pass as one of constant
        // size.
        foreach (var layer in Engine.Rendering.CanvasLayers)
            foreach (var d in layer.Items)
                if (d.Kind == DrawKind.Ring) return d.Radius;
        throw new InvalidOperationException("no dial drawn");
    }

    public override void Dispose()
    {
        // Runs before the base call because the engine belongs to the game that the base disposes.
        // The gearbox choice survives a restart, so it has to be forgotten or it could carry over
        // into the next test.
        Engine.SimulationPaused = false;
        LevelKeys.ForgetChoice();
        base.Dispose();
    }
}
