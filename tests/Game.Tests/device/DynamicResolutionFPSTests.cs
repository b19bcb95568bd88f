/*
 * Exercises the controller that trades render scale and shadows for frame rate. Start builds a
 * scene with a controller wired to the engine's quality settings, and Iterate runs enough frames
 * of a given length for a number of controller iterations, so the frame time passed in is the rate
 * the controller measures. The tests then read the set point, the render scale and the shadow
 * distance. The engine and its log list are shared by the helpers within a test, and settings the
 * controller reads at its start have to be made before the first frame.
 */
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Device;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Tests.Device;

public sealed class DynamicResolutionFPSTests : IDisposable
{
    // One controller iteration every 50 physics steps: by then the smoothed frame time has settled on the frame time.
    private const int Period = 50;
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 1, LogToConsole = false, Device = new HeadlessDeviceInfo() });
    private readonly List<string> _log = new();

    public DynamicResolutionFPSTests()
    {
        // Collects the messages so that the destruction test can look for the controller's own.
        _engine.Log.Logged += e => _log.Add(e.Message);
        _engine.Quality.SetLevel(4);
    }

    public void Dispose() => _engine.Dispose();

    private DynamicResolutionFPS Start(int targetFps, Action<DynamicResolutionFPS>? configure = null)
    {
        DynamicResolutionFPS? control = null;
        _engine.Scenes.Catalog.Add("Game", _ =>
        {
            control = new Node("Resolution Control").Add<DynamicResolutionFPS>();
            control.asset = _engine.Quality;
            control.targetFps = targetFps;
            control.iterationPeriod = Period;
            // Runs after the defaults above, so a test can override any of them, and before the
            // controller's first frame.
            configure?.Invoke(control);
        });
        _engine.Scenes.LoadNow("Game");
        return control!;
    }

    /// <summary>Runs frames (by default 0.02 s: 50 a second, one physics step each) for this many controller iterations.</summary>
    private void Iterate(int iterations, float frameTime = 0.02f)
    {
        // An iteration takes 50 × 0.02 = 1 s of game time, so the frame count depends on the frame
        // time: 50 frames at 0.02 s, 100 at 0.01 s, 20 at 0.05 s. Rounding keeps an inexact
        // division from losing a frame.
        int frames = (int)MathF.Round(iterations * Period * 0.02f / frameTime);
        for (int i = 0; i < frames; i++) _engine.RunFrame(frameTime);
    }

    /// <summary>
    /// With v-sync on, the set point starts halfway between the target and 30, half the refresh
    /// rate of 60. A target of 60 gives 60 - 15 = 45, and 30 stays at 30. For 45 the 7.5 rounds to
    /// 8 and gives 37; for 43 the 6.5 rounds to 6 and gives 37 too.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 60, 60)] // above the refresh rate: lowered to it
    [InlineData(60, 1, 60, 45)]
    [InlineData(30, 1, 30, 30)]
    [InlineData(45, 1, 45, 37)] // 45 - round(7.5), halves to even
    [InlineData(43, 1, 43, 37)] // 43 - round(6.5)
    public void The_set_point_starts_from_the_target_the_refresh_rate_and_v_sync(int target, int vSync, int expectedTarget, int expectedSetPoint)
    {
        _engine.Time.VerticalSyncInterval = vSync;
        var control = Start(target, c => c.setPlayerTargetFps = true);
        // The first frame starts the controller, which is when the target is lowered and the set
        // point worked out.
        _engine.RunFrame(0.02f);

        Assert.Equal((expectedTarget, expectedSetPoint), (control.targetFps, control.setPoint));
        Assert.Equal(expectedTarget, _engine.Time.RequestedFrameRate);
    }

    /// <summary>
    /// A step is 5 frames a second. From 60 with 50 measured the set point goes to 55 and 50 and
    /// then rests; from 30 it climbs to 50 the same way. With 100 measured it stays at 60, the
    /// refresh rate.
    /// </summary>
    [Theory]
    [InlineData(60, 0.02f, new[] { 55, 50, 50 })] // 50 measured: one step down per iteration until it is met
    [InlineData(30, 0.02f, new[] { 35, 40, 45, 50, 50 })] // and up
    [InlineData(60, 0.01f, new[] { 60, 60 })] // never above the refresh rate
    public void With_zero_integrator_bounds_every_iteration_moves_the_set_point_a_step_toward_the_measured_rate(int target, float frameTime, int[] setPoints)
    {
        var control = Start(target);
        var seen = new List<int>();
        for (int i = 0; i < setPoints.Length; i++)
        {
            Iterate(1, frameTime);
            seen.Add(control.setPoint);
        }
        Assert.Equal(setPoints, seen);
    }

    [Theory]
    [InlineData(60, 0.65f)] // far below the set point: the floor
    [InlineData(40, 1f)] // far above: full resolution
    public void The_render_scale_stays_between_the_floor_and_one_whatever_the_output(int target, float scale)
    {
        // The large gain makes the output far exceed the allowed range in either direction, so the
        // result shows the clamping and not the tuning.
        var control = Start(target, c =>
        {
            c.kp = 100f;
            c.integratorBounds = new Vector2(-1000f, 1000f);
        });
        // Starts between the two limits, so that both the floor and full resolution have to be
        // reached by a change. The measured rate is 50: too slow for a set point of 60, faster
        // than needed for 40.
        _engine.Quality.RenderScale = 0.8f;
        Iterate(2);
        Assert.Equal(scale, _engine.Quality.RenderScale);
    }

    [Fact]
    public void Shadows_go_off_only_when_the_set_point_falls_below_the_threshold_and_come_back_on_the_next_step_up()
    {
        float original = _engine.Quality.ShadowDistance;
        var control = Start(60, c => c.shadowsFpsTreshold = 55);

        Iterate(1);
        // The set point equals the threshold here, and the shadows stay: they go off below it, not
        // at it.
        Assert.Equal((55, original), (control.setPoint, _engine.Quality.ShadowDistance));
        Iterate(1);
        // Shadows are switched off by setting their distance to 0; the controller has to remember
        // the earlier distance to give it back.
        Assert.Equal((50, 0f), (control.setPoint, _engine.Quality.ShadowDistance));
        Iterate(1, 0.01f); // 100 measured: the next step goes up
        Assert.Equal((55, original), (control.setPoint, _engine.Quality.ShadowDistance));
    }

    [Fact]
    public void A_measured_rate_equal_to_the_set_point_moves_nothing()
    {
        // The frames of 0.02 s measure exactly 50, so the error is 0 and nothing builds up in the
        // integral, however many iterations run.
        var control = Start(50, c => c.integratorBounds = new Vector2(-1f, 1f));
        Iterate(3);
        Assert.Equal(50, control.setPoint);
        Assert.Equal((50, 0, 0f), (control.State.fps, control.State.error, control.State.integral));
        Assert.Equal(1f, _engine.Quality.RenderScale);
    }

    [Fact]
    public void Settings_out_of_order_and_a_stopped_clock_do_not_fault_the_controller()
    {
        var errors = new List<string>();
        _engine.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        var control = Start(60, c =>
        {
            // The lower bound is above the upper one, and the floor below exceeds full scale.
            // Clamping with limits in the wrong order throws in .NET, so the controller has to
            // cope with both.
            c.integratorBounds = new Vector2(1f, -1f);
            c.minResolutionScale = 2f;
        });
        Iterate(2);
        // Frames keep coming while game time stands still, so a rate worked out from the elapsed
        // game time would divide by zero.
        _engine.Time.SpeedFactor = 0f;
        for (int i = 0; i < 300; i++) _engine.RunFrame(0.02f);
        _engine.Time.SpeedFactor = 1f;
        Iterate(2);

        Assert.Empty(errors);
        Assert.Equal(1f, _engine.Quality.RenderScale); // the floor above 1 counts as 1
        // The bad settings may move the set point, but it has to stay between zero and the refresh
        // rate.
        Assert.InRange(control.setPoint, 0, 60);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(0, false)]
    public void Destruction_resets_the_render_scale_and_restores_shadows_only_with_a_threshold(int threshold, bool restored)
    {
        float original = _engine.Quality.ShadowDistance;
        var control = Start(60, c =>
        {
            c.shadowsFpsTreshold = threshold;
            // Narrow bounds that are not zero: the scale has to have dropped below 1 by the check
            // that follows, or its reset on destruction would prove nothing.
            c.integratorBounds = new Vector2(-0.01f, 0.01f);
        });
        Iterate(2);
        Assert.True(_engine.Quality.RenderScale < 1f);
        // A distance that the controller did not set. With a threshold it is replaced by the
        // original one; with a threshold of 0 the controller does not manage shadows and has to
        // leave the 12 alone.
        _engine.Quality.ShadowDistance = 12f;

        Node.Destroy(control.Node);
        // The destruction is given a frame to take effect before its results are read.
        _engine.RunFrame(0.02f);

        Assert.Equal(1f, _engine.Quality.RenderScale);
        Assert.Equal(restored ? original : 12f, _engine.Quality.ShadowDistance);
        Assert.Contains("Destroyed", _log);
    }

    [Fact]
    public void With_adaptive_resolution_switched_off_the_controller_holds_the_full_scale_and_the_levels_shadows()
    {
        float original = _engine.Quality.ShadowDistance;
        Start(60, c =>
        {
            // A threshold above any set point reachable at 60 Hz, so the shadows go off as soon as
            // the controller acts.
            c.shadowsFpsTreshold = 100;
            c.integratorBounds = new Vector2(-0.01f, 0.01f);
        });
        // 0.05 s is 20 frames a second, far below the target, which pushes the scale down.
        Iterate(3, frameTime: 0.05f);
        Assert.True(_engine.Quality.RenderScale < 1f && _engine.Quality.ShadowDistance == 0f);

        var settings = PlayerSettings.Of(_engine);
        settings.AdaptiveRenderScale.On = false;
        // No frame has run since the switch, so the full scale and the shadows must come back at
        // once and not at the next iteration.
        Assert.Equal((1f, original), (_engine.Quality.RenderScale, _engine.Quality.ShadowDistance));
        Iterate(3, frameTime: 0.05f);
        // The frames are as slow as before, and the controller must now leave both values alone.
        Assert.Equal((1f, original), (_engine.Quality.RenderScale, _engine.Quality.ShadowDistance));

        // A level chosen later brings its own shadows, and those are what the controller gives back.
        settings.AdaptiveRenderScale.On = true;
        settings.QualityLevel.Index = 1;
        Assert.Equal(1, _engine.Quality.Level);
        // Read before the next iterations, which switch the shadows off again; afterwards the
        // level's own distance could no longer be seen here.
        float levelShadows = _engine.Quality.ShadowDistance;
        Iterate(3, frameTime: 0.05f);
        settings.AdaptiveRenderScale.On = false;
        Assert.Equal(levelShadows, _engine.Quality.ShadowDistance);
    }

    [Fact]
    public void The_figures_are_rebuilt_every_fifth_frame_only_while_shown()
    {
        var control = Start(60);
        _engine.RunFrame(0.02f);
        Assert.Equal("", control.textUI);
        control.ShowStats = true;
        // Four frames are one short of a rebuild, so the text is still empty; the fifth frame
        // below fills it.
        for (int i = 0; i < 4; i++) _engine.RunFrame(0.02f);
        Assert.Equal("", control.textUI);
        _engine.RunFrame(0.02f);
        Assert.StartsWith("FPS: ", control.textUI);
        Assert.Contains("\nTarget FPS: 60\nSet Point: 60\nRefresh Rate: 60\nFrame Time: 0.02\nRender Scale: 1\n", control.textUI);
        Assert.EndsWith("\nOutput: 0", control.textUI);
        // The frame counter goes back to 0 with the rebuild, so the next one is five frames away.
        Assert.Equal(0, control.count);

        control.ShowStats = false;
        string shown = control.textUI;
        // Seven frames would include a rebuild if counting went on, and would leave the counter at
        // 2. Both the text and the counter have to stay as they were.
        for (int i = 0; i < 7; i++) _engine.RunFrame(0.02f);
        Assert.Equal((shown, 0), (control.textUI, control.count));
    }
}
