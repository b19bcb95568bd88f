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

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
