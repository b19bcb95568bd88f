/*
 * Plays a headless game from the boot scene through a completed level, its reload and a restart by
 * key, for several seeds. The test steps the frames itself and, while the level runs, holds the
 * HUD text and the run's state flags against the level's checkpoint index. LevelControl's counters
 * are static, so expectations are relative to the values read at the start. Analytics events go to
 * a temporary folder and are read back once the kit has been disposed.
 */
using System.Diagnostics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Game.Framework;
using Mudlark.Game.Hud;
using Mudlark.Harness;
using Mudlark.Platform.Analytics;
using Xunit.Abstractions;

namespace Mudlark.Game.Tests.Flow;

/// <summary>
/// Classes in this collection never run beside other tests, because they share process-wide state
/// such as AnalyticsKit.Instance and LevelControl's counters.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeLevelRuns
{
    public const string Name = "Whole level runs";
}

/// <summary>
/// The game from the boot splash to a completed level and its reload, played by the autopilot; the HUD's
/// checkpoint counter and the level run's activity states follow it.
/// </summary>
[Collection(WholeLevelRuns.Name)]
public sealed class LevelRunTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one second of level time.
    /// </summary>
    private const float Dt = 0.02f;
    /// <summary>
    /// xUnit builds a new instance for each seed, so each run starts with an empty outbox.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-level").FullName;

    /// <param name="seed">Each seed is a map of its own: another start, route and ground.</param>
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public async Task The_autopilot_passes_every_checkpoint_in_order_and_the_reload_starts_the_next_run(int seed)
    {
        int starts = LevelControl.levelStartCount, completions = LevelControl.levelCompletedCount;
        var input = new ScriptedInputSource();
        var analytics = new AnalyticsKit(_dir, new Log { WriteToConsole = false });
        // Installed before the boot, since the first level_started event is expected in the outbox
        // too.
        AnalyticsKit.Instance = analytics;
        var wall = Stopwatch.StartNew();
        try
        {
            using var game = new HeadlessGame(seed) { FrameTime = Dt };
            game.Engine.Input.Source = input;
            game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: true, seed);
            game.Load(BootScene.Name);

            game.RunUntil(() => game.Engine.Scenes.ActiveScene?.Name == GameScene.Name, 1000);
            var level = game.Engine.Scenes.FindFirst<LevelControl>()!;
            int count = level.CheckPoints.Count;
            game.Frame();
            var run = ActivityManager.GetActivityOfType<LevelRun>()!;
            var counter = game.Engine.Scenes.FindFirst<CheckpointCounterView>()!;
            Assert.True(run.IsPrepared && run.IsActive && !run.IsSatisfied);
            Assert.Same(run, ActivityManager.Instance!.CurrentActivity);
            Assert.Equal($"0 / {count}", counter.CountText);
            // Starting at -1 lets the first index seen, 0, pass the range check as a step of one.
            int lastIndex = -1, frames = 0, cues = 0;
            while (LevelControl.levelCompletedCount == completions)
            {
                game.Frame();
                frames++;
                // 180 s at 0.02 s a frame gives a limit of about 9000 frames.
                Assert.True(frames < 180 / Dt, $"The run did not finish in 3 minutes; it stands at checkpoint {level.CurrentIndex}.");
                // Frames with the level disabled are not compared, so lastIndex keeps the last
                // value seen while it was enabled.
                if (!level.Enabled) continue;
                // From index 2, only 2 or 3 may follow: a skipped checkpoint or a step back fails.
                Assert.InRange(level.CurrentIndex, lastIndex, lastIndex + 1);
                // The cue must show and sound on the very frame the index rises. The first step,
                // -1 to 0, is left out, so a route of count checkpoints yields count cues.
                if (level.CurrentIndex > lastIndex && lastIndex >= 0 && counter.CueShowing && counter.chime!.IsPlaying) cues++;
                lastIndex = level.CurrentIndex;
                Assert.Equal($"{lastIndex} / {count}", counter.CountText);
                Assert.True(run.IsActive);
                Assert.Equal(lastIndex == count, run.IsSatisfied);
            }
            Assert.Equal(level.CheckPoints.Count, lastIndex);
            Assert.Equal(count, cues);
            Assert.False(run.IsPrepared || run.IsActive || run.IsSatisfied);

            // The banner outlives the reload, then fades and goes.
            var banner = game.Engine.Scenes.FindFirst<LevelCompleteView>()!;
            Assert.True(banner.Presented);
            Assert.True(banner.BG!.IsLive);
            output.WriteLine($"Seed {seed}: level completed after {frames * Dt:F1} s of level time, {wall.Elapsed.TotalSeconds:F1} s wall time from boot.");
            Assert.Equal(starts + 1, LevelControl.levelStartCount);

            // The counter stands at starts + 1 here, so one more start marks the reloaded level.
            game.RunUntil(() => LevelControl.levelStartCount == starts + 2, 600);
            Assert.NotSame(level, game.Engine.Scenes.FindFirst<LevelControl>());
            Assert.True(banner.BG!.IsLive);
            Assert.NotSame(run, ActivityManager.GetActivityOfType<LevelRun>());
            Assert.True(ActivityManager.GetActivityOfType<LevelRun>()!.IsActive);
            Assert.Equal($"0 / {count}", game.Engine.Scenes.FindFirst<CheckpointCounterView>()!.CountText);
            // The hold time plus one second for the fade, turned into frames.
            game.RunUntil(() => banner.Node.IsDestroyed, (int)((LevelCompleteView.HoldSeconds + 1f) / Dt));

            // R restarts the run: a start with no completion.
            game.Frames(5);
            // Held for a single frame, so the key is up again while the restart is awaited.
            input.HoldKey(Key.R);
            game.Frame();
            input.ReleaseKey(Key.R);
            game.RunUntil(() => LevelControl.levelStartCount == starts + 3, 600);
            Assert.Equal(completions + 1, LevelControl.levelCompletedCount);
        }
        finally
        {
            AnalyticsKit.Instance = null;
            // Awaited before the outbox is read below, with Instance already cleared so nothing
            // new reaches the kit through it.
            await analytics.DisposeAsync();
        }

        // Flattens each event to its name and key=value pairs, so one comparison covers names,
        // parameters and order.
        var events = AnalyticsOutbox.ReadAll(Path.Combine(_dir, AnalyticsKit.OutboxFileName))
            .Select(e => $"{e.Event} {string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}"))}");
        Assert.Equal(
        [
            $"level_started LevelStartCount={starts + 1}",
            $"level_completed LevelCompletedCount={completions + 1}",
            $"level_started LevelStartCount={starts + 2}",
            $"level_started LevelStartCount={starts + 3}",
        ], events);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
