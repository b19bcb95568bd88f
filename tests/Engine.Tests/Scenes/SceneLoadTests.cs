/*
 * Checks the rules of scene loading through a headless engine that moves on only when a test steps
 * it. Each test registers its scenes, through WithScene or as a SceneDefinition when it needs a
 * data step, then starts loads and runs frames. BeginLoad gives a handle whose ActivationAllowed
 * decides whether the new scene may take over, and a permitted swap shows only after a frame has
 * run. The data step runs on another thread, so tests that use one wait for it to finish instead
 * of counting on a fixed frame.
 */
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void Held_load_activates_at_the_end_of_the_frame_it_is_allowed_and_replaces_the_scene()
    {
        using var game = new HeadlessGame()
            .WithScene("Boot", _ => new Node("splash"))
            .WithScene("Game", _ => new Node("level"));
        game.Load("Boot");
        var load = game.Engine.Scenes.BeginLoad("Game")!;
        load.ActivationAllowed = false;
        game.Frames(5);
        Assert.Equal("Boot", game.Engine.Scenes.ActiveScene!.Name);
        Assert.False(load.IsDone);
        load.ActivationAllowed = true;
        // Allowing activation swaps nothing by itself: Boot stays active until the next frame has
        // run.
        Assert.Equal("Boot", game.Engine.Scenes.ActiveScene!.Name);
        game.Frame();
        Assert.True(load.IsDone);
        Assert.Equal("Game", game.Engine.Scenes.ActiveScene!.Name);
        // Boot was registered first and holds index 0, so Game has index 1.
        Assert.Equal(1, game.Engine.Scenes.ActiveScene.CatalogIndex);
        Assert.Single(game.Engine.Scenes.Loaded);
    }

    private sealed class PreparedMesh(Mesh mesh) : IPreparedUploads
    {
        public void AddUploads(UploadQueue queue) => queue.Add(mesh);
    }

    [Fact]
    public void Held_load_queues_its_prepared_uploads_once_its_data_is_ready_and_activation_drops_the_rest()
    {
        using var game = new HeadlessGame().WithScene("Boot", _ => new Node("splash"));
        var release = new ManualResetEventSlim();
        game.Engine.Scenes.Catalog.Add(new SceneDefinition("Game", (_, _) => new Node("level"), () =>
        {
            // Blocks the data step until the test sets the event, so the three frames below surely
            // run with no data ready.
            release.Wait();
            return new PreparedMesh(new Mesh());
        }));
        game.Load("Boot");
        var uploads = game.Engine.Uploads;
        var load = game.Engine.Scenes.BeginLoad("Game")!;
        load.ActivationAllowed = false;
        game.Frames(3);
        Assert.Equal(0, uploads.Count);   // data not ready yet

        release.Set();
        // The data step ends on another thread, so the test waits for it, at most 10 seconds.
        // IsDone can't serve as the signal, because the load is still held.
        Assert.True(SpinWait.SpinUntil(() => load.Progress >= 0.9f, 10_000));
        game.Frames(5);
        Assert.Equal(1, uploads.Count);   // queued once, not every held frame

        load.ActivationAllowed = true;
        game.Frame();
        Assert.True(load.IsDone);
        // Nothing took the mesh during the five held frames, so the fall from 1 to 0 comes from
        // the activation.
        Assert.Equal(0, uploads.Count);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_gives_no_handle()
    {
        using var game = new HeadlessGame().WithScene("Boot", _ => { });
        game.ExpectError("Nowhere");
        Assert.Null(game.Engine.Scenes.BeginLoad("Nowhere"));
    }

    [Fact]
    public void Survivors_stay_across_loads_and_reload_builds_a_fresh_scene()
    {
        int builds = 0;
        using var game = new HeadlessGame().WithScene("Game", _ =>
        {
            builds++;
            new Node("level");
        });
        var scene = game.Load("Game");
        var keeper = new Node("keeper");
        // Without this call the keeper would go the way of the level node, which the reload
        // destroys.
        game.Engine.Scenes.KeepAcrossLoads(keeper);
        var level = scene.FindNode("level")!;
        game.Engine.Scenes.ReloadActive();
        game.Frame();
        Assert.Equal(2, builds);
        Assert.True(level.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.IsLive);
        Assert.NotSame(scene, game.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void A_reload_asked_for_twice_before_it_activates_builds_the_scene_once()
    {
        int builds = 0;
        using var game = new HeadlessGame().WithScene("Game", _ => builds++);
        game.Load("Game");
        game.Engine.Scenes.ReloadActive();
        game.Engine.Scenes.ReloadActive();
        game.Frame();
        // One build from Load and one from the two requests together make 2. The next request
        // comes after that reload has activated, so it counts anew and makes 3.
        Assert.Equal(2, builds);
        game.Engine.Scenes.ReloadActive();
        game.Frame();
        Assert.Equal(3, builds);
    }

    [Fact]
    public void Data_work_runs_off_the_main_thread_and_reaches_the_builder()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? prepareThread = null;
        object? received = null;
        using var game = new HeadlessGame();
        game.Engine.Scenes.Catalog.Add(new SceneDefinition("Game",
            (_, data) => received = data,
            () =>
            {
                // Noted inside the data step itself and read by the test only once IsDone is true,
                // when the builder has its data too.
                prepareThread = Environment.CurrentManagedThreadId;
                return "heights";
            }));
        var load = game.Engine.Scenes.BeginLoad("Game")!;
        game.RunUntil(() => load.IsDone, 500);
        Assert.Equal("heights", received);
        Assert.NotEqual(mainThread, prepareThread);
    }
}
