/*
 * Tests GameLoader's timing and event order by running a small "Boot" scene that holds the loader
 * and a "Game" scene that holds a probe. BootEngine registers both and loads Boot; each test then
 * steps frames by hand. The loader's event and the probe write to one shared list, so its contents
 * show both whether the switch happened and in which order.
 */
using Mudlark.Engine.Runtime;

namespace QuarnLibrary.Tests;

public class GameLoaderTests
{
    // 1/8 s is exact in binary, so 24 frames are 3 s of game time to the bit.
    private const float Dt = 0.125f;

    private sealed class CreationProbe : Component
    {
        /// <summary>
        /// Assigned only after Add returns, so the entry appears in the list because OnCreate runs
        /// later than the scene's build callback.
        /// </summary>
        public List<string>? Order;
        protected override void OnCreate() => Order?.Add("game component created");
    }

    /// <summary>
    /// The configure callback runs while Boot is being built, before the loader's first frame, so a
    /// WaitTime or SceneName set there is in force when the loader starts.
    /// </summary>
    private static GameEngine BootEngine(List<string> order, Action<GameLoader>? configure = null)
    {
        var engine = TestEngine.Create();
        engine.Scenes.Catalog
            .Add("Boot", _ =>
            {
                var loader = new Node("Loader").Add<GameLoader>();
                loader.OnLoaded.AddHandler(() => order.Add("onLoaded"));
                configure?.Invoke(loader);
            })
            .Add("Game", _ => new Node("Probe").Add<CreationProbe>().Order = order);
        engine.Scenes.LoadNow("Boot");
        return engine;
    }

    [Fact]
    public void Holds_the_game_scene_for_three_seconds_then_fires_onLoaded_before_the_scene_exists()
    {
        var order = new List<string>();
        using var engine = BootEngine(order);

        // The loader starts on frame 1; its hold ends 3 s later, on frame 25.
        engine.RunFrames(24, Dt);
        Assert.Equal("Boot", engine.Scenes.ActiveScene?.Name);
        Assert.Empty(order);

        // Frame 1 only starts the hold, so 24 frames make 23 × 0.125 = 2.875 s of it, and this
        // 25th frame completes the 3 s.
        engine.RunFrame(Dt);
        Assert.Equal("Game", engine.Scenes.ActiveScene?.Name);
        Assert.Equal(["onLoaded", "game component created"], order);
    }

    // Each of these frame times is a hair above its decimal value, so the frame count reaches 3 s of game time.
    [Theory]
    [InlineData(1f / 60f, 180)]
    [InlineData(0.1f, 30)]
    [InlineData(0.3f, 10)]
    public void Activation_is_allowed_on_the_frame_the_hold_has_passed(float dt, int framesAfterStart)
    {
        var order = new List<string>();
        using var engine = BootEngine(order);

        // With 0.1 s frames this runs the start frame and 29 frames of hold, about 2.9 s; the
        // single frame after it must bring the switch.
        engine.RunFrames(framesAfterStart, dt); // the start frame and all but the last frame of the hold
        Assert.Empty(order);
        engine.RunFrame(dt);

        Assert.Equal(["onLoaded", "game component created"], order);
        Assert.Equal("Game", engine.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void A_wait_of_zero_activates_on_the_next_frame()
    {
        var order = new List<string>();
        using var engine = BootEngine(order, loader => loader.WaitTime = 0f);

        engine.RunFrame(Dt); // the loader starts and begins its zero wait
        Assert.Equal("Boot", engine.Scenes.ActiveScene?.Name);
        engine.RunFrame(Dt);

        Assert.Equal("Game", engine.Scenes.ActiveScene?.Name);
        Assert.Equal(["onLoaded", "game component created"], order);
    }

    [Fact]
    public void Destroying_the_loader_during_the_hold_keeps_the_boot_scene()
    {
        var order = new List<string>();
        GameLoader? loader = null;
        using var engine = BootEngine(order, l => loader = l);

        // Ten frames put the loader 1.125 s into its hold. The 40 frames after the destruction add
        // 5 s, well past the point where the switch would have come.
        engine.RunFrames(10, Dt);
        Node.Destroy(loader!.Node);
        engine.RunFrames(40, Dt);

        Assert.Empty(order);
        Assert.Equal("Boot", engine.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_ends_the_loader_without_onLoaded()
    {
        var order = new List<string>();
        using var engine = BootEngine(order, loader => loader.SceneName = "Nowhere");
        var errors = new List<string>();
        engine.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };

        engine.RunFrame(Dt);
        // The routine must be gone after the first frame, so a failed load ends it at once and
        // does not wait out the hold.
        Assert.Equal(0, engine.Routines.Count);
        engine.RunFrames(40, Dt);

        Assert.Contains("'Nowhere'", Assert.Single(errors));
        Assert.Empty(order);
        Assert.Equal("Boot", engine.Scenes.ActiveScene?.Name);
    }
}
