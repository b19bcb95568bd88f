using System.Diagnostics;
using Mudlark.Engine.Hosting;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;

namespace Mudlark.Game.Trial;

/// <summary>
/// The headless replay: boots as the recording did, re-simulates the run from its steps over its frames, and says in
/// one line whether it finished on the recorded step with the recorded pose (exit code 0), or what differs (1).
/// </summary>
public sealed class ReplayHost(GameEngine engine, Replay replay, TextWriter output, TextWriter error)
    : GameHost(engine, null, replay.Frames.Count > 0 ? replay.Frames[0].Seconds : replay.StepSeconds)
{
    /// <summary>Frames allowed past the recording's last before the run is declared unfinished.</summary>
    private const int GraceFrames = 500;
    private const int MaxBootFrames = 10_000;

    /// <summary>What the re-simulation gave: its run, or null when the level never finished, and the seconds it took.</summary>
    public sealed record Outcome(Replay? Run, double Seconds, string? Problem);

    public override IDeviceInfo? Display => null;

    /// <summary>The last re-simulation's outcome.</summary>
    public Outcome? Result { get; private set; }

    protected override int RunLoop()
    {
        var outcome = Resimulate();
        Result = outcome;
        string? problem = outcome.Problem ?? Mismatch(replay, outcome.Run!);
        if (problem != null)
        {
            error.WriteLine($"mudlark: the replay does not match: {problem}");
            return 1;
        }
        output.WriteLine($"replay matches: seed {replay.Seed}, finish {TrialClockText.Of(replay.FinishTime)} ({replay.FinishStep} steps), checksum {replay.Checksum:x16}, re-simulated in {outcome.Seconds:0.00} s");
        return 0;
    }

    private Outcome Resimulate()
    {
        for (int i = 0; Engine.Scenes.ActiveScene?.Name != GameScene.Name; i++)
        {
            if (i == MaxBootFrames || StopRequested) return new Outcome(null, 0, "the level never started");
            RunFrame();
        }
        var clock = Stopwatch.StartNew();
        RunRecorder? recorder = null;
        var frames = replay.Frames;
        for (int frame = 0; frame < frames.Count + GraceFrames && !StopRequested; frame++)
        {
            Engine.RunFrame(frame < frames.Count ? frames[frame].Seconds : FixedDt);
            recorder ??= Engine.Scenes.FindFirst<RunRecorder>();
            if (recorder is { IsFinished: true }) return new Outcome(recorder.ToReplay(), clock.Elapsed.TotalSeconds, null);
        }
        return new Outcome(null, clock.Elapsed.TotalSeconds, $"the run did not reach the last checkpoint (recorded at step {replay.FinishStep})");
    }

    /// <summary>Null when the re-simulated run finished as recorded, else what differs.</summary>
    public static string? Mismatch(Replay recorded, Replay again)
    {
        if (again.FinishStep != recorded.FinishStep || again.StartStep != recorded.StartStep)
            return $"finished at {TrialClockText.Of(again.FinishTime)} (step {again.FinishStep}), recorded {TrialClockText.Of(recorded.FinishTime)} (step {recorded.FinishStep})";
        if (again.Checksum != recorded.Checksum)
            return $"finish pose checksum {again.Checksum:x16}, recorded {recorded.Checksum:x16}";
        return null;
    }
}
