using System.Diagnostics;
using Mudlark.Game.Flow;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Trial;
using Mudlark.Harness;
using Xunit.Abstractions;

namespace Mudlark.Game.Tests.Trial;

/// <summary>
/// A whole autopilot run recorded as the game records it, written and read back, then re-simulated in a fresh engine
/// from the file alone: it finishes on the same step with the same pose, to the bit.
/// </summary>
[Collection(WholeLevelRuns.Name)]
public sealed class ReplayDeterminismTests(ITestOutputHelper output) : IDisposable
{
    private const float Dt = 0.02f;
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-replay").FullName;

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void A_recorded_autopilot_run_re_simulates_to_the_same_finish_and_pose(int seed)
    {
        Replay recorded;
        using (var game = new HeadlessGame(seed, dataDir: _dir) { FrameTime = Dt })
        {
            game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: true, seed, ads: false);
            game.Load(BootScene.Name);
            RunRecorder? recorder = null;
            game.RunUntil(() => (recorder ??= game.Engine.Scenes.FindFirst<RunRecorder>()) is { IsFinished: true }, (int)(240 / Dt));
            Assert.NotNull(recorder);
            Assert.True(recorder.IsFinished, "The autopilot did not finish the level in 4 minutes.");
            recorded = recorder.ToReplay();
        }
        var store = ReplayStore.In(_dir, new Mudlark.Engine.Runtime.Log { WriteToConsole = false });
        var file = ReplayStore.TryLoad(store.LastRunPath, new Mudlark.Engine.Runtime.Log { WriteToConsole = false });
        Assert.NotNull(file);
        Assert.Equal(recorded.Checksum, file.Checksum);
        // The attract mode's runs are no personal bests.
        Assert.Null(store.LoadBest(seed));

        using var again = new HeadlessGame(seed) { FrameTime = Dt };
        again.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed, ads: false, new ReplayPlayback(file, Headless: true));
        again.Load(BootScene.Name);
        var said = new StringWriter();
        var host = new ReplayHost(again.Engine, file, said, said);
        Assert.True(host.Run() == 0, said.ToString());
        var outcome = host.Result!;
        Assert.Equal(file.Steps, outcome.Run!.Steps);
        Assert.Equal(file.SplitSteps, outcome.Run.SplitSteps);
        output.WriteLine($"Seed {seed}: finish {TrialClockText.Of(file.FinishTime)}, {file.Steps.Count} steps, file {ReplayFormat.ToBytes(file).Length} bytes, re-simulated in {outcome.Seconds:0.00} s, checksum {file.Checksum:x16}.");
    }

    /// <summary>
    /// A run on the real clock as a player's is: the physics not in the fixed-frame mode, the scenes loading in the
    /// background, every frame of another length (from 6 to 46 ms, so some frames step nothing and some three times)
    /// and the splash taking as long as the loads happen to. Re-simulated from the file over its frames, it finishes
    /// on the same step with the same pose.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(23)]
    public void A_run_on_an_uneven_real_clock_re_simulates_to_the_same_finish_and_pose(int seed)
    {
        // The splash's frames draw from their own clock, so however many there are, the level's frames come in the
        // same uneven run each time and the autopilot's drive does not hang on how long the loads took.
        var splashClock = new Random(seed);
        var levelClock = new Random(seed + 1);
        Replay recorded;
        using (var game = new HeadlessGame(seed, deterministic: false, dataDir: _dir))
        {
            game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: true, seed, ads: false);
            game.Load(BootScene.Name);
            RunRecorder? recorder = null;
            // Only the level's frames count against the bound: on a busy machine the loads behind the splash take
            // many more frames than on a quiet one.
            var loading = Stopwatch.StartNew();
            for (int frame = 0; frame < 20_000 && recorder is not { IsFinished: true };)
            {
                var clock = recorder == null ? splashClock : levelClock;
                game.Frame(0.006f + 0.04f * (float)clock.NextDouble());
                recorder ??= game.Engine.Scenes.FindFirst<RunRecorder>();
                if (recorder != null)
                {
                    frame++;
                    continue;
                }
                Assert.True(loading.Elapsed < TimeSpan.FromMinutes(3), "The level did not load in 3 minutes.");
                // The splash's frames take time too, so the background loads finish a different frame each run.
                Thread.Sleep(splashClock.Next(3));
            }
            Assert.True(recorder is { IsFinished: true }, "The autopilot did not finish the level.");
            recorded = recorder.ToReplay();
        }
        Assert.False(recorded.Deterministic);
        Assert.Contains(recorded.Frames, f => f.Seconds != recorded.Frames[0].Seconds);
        var file = ReplayFormat.FromBytes(ReplayFormat.ToBytes(recorded));

        using var again = new HeadlessGame(seed) { FrameTime = file.Frames[0].Seconds };
        again.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed, ads: false, new ReplayPlayback(file, Headless: true));
        again.Load(BootScene.Name);
        var said = new StringWriter();
        var host = new ReplayHost(again.Engine, file, said, said);
        Assert.True(host.Run() == 0, said.ToString());
        Assert.Equal(file.Steps, host.Result!.Run!.Steps);
        output.WriteLine($"Seed {seed}, real clock: finish {TrialClockText.Of(file.FinishTime)}, {file.Frames.Count} frames, {file.Steps.Count} steps, re-simulated in {host.Result.Seconds:0.00} s.");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
