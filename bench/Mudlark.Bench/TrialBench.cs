using System.Diagnostics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Game.Trial;
using Mudlark.Game;

namespace Mudlark.Bench;

/// <summary>
/// The time trial's figures: a whole headless frame's allocation while the run is recorded, the replay file's size
/// for whole autopilot runs (and per second of run), and how long the headless check takes to re-simulate each.
/// </summary>
public static class TrialBench
{
    private static readonly int[] Seeds = [7, 11, 23];

    public static void Run()
    {
        foreach (int seed in Seeds)
        {
            var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
            var run = Record(seed, dir, measure: seed == Seeds[0]);
            int bytes = ReplayFormat.ToBytes(run).Length;
            Console.WriteLine($"seed {seed}: run {run.FinishTime:0.0} s, {run.Steps.Count} steps, {run.Frames.Count} frames, {run.Poses.Count} poses; file {bytes} bytes ({bytes / run.FinishTime:0} bytes a second of run, {bytes / run.FinishTime * 90f / 1024f:0.0} KiB for 90 s)");
            Resimulate(run, dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The autopilot's first run of a map, recorded headless with fixed frames (another length drives another run).</summary>
    public static Replay Record(int seed, float frameSeconds = 0.02f)
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        var run = Record(seed, dir, measure: false, frameSeconds);
        Directory.Delete(dir, recursive: true);
        return run;
    }

    private static Replay Record(int seed, string dir, bool measure, float frameSeconds = 0.02f)
    {
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, FixedDt = frameSeconds, DataDir = dir, Seed = seed, NoAds = true });
        engine.Log.WriteToConsole = false;
        engine.Scenes.LoadNow(BootScene.Name);
        void Frame() => engine.RunFrame(frameSeconds);
        var recorder = RunUntilStarted(engine);
        while (!recorder.IsFinished) Frame();
        var run = recorder.ToReplay();
        if (measure) MeasureRecording(engine, Frame);
        return run;
    }

    /// <summary>
    /// In the third run of the level (first-time work behind it), well inside it (a run takes the autopilot over 3,000
    /// frames): whole frames with the recorder keeping every one, then the same frames' kind with it switched off.
    /// </summary>
    private static void MeasureRecording(GameEngine engine, Action frame)
    {
        // Two more runs first, so the third's frames find every path compiled.
        int completed = LevelControl.levelCompletedCount;
        while (LevelControl.levelCompletedCount < completed + 2) frame();
        var recorder = RunUntilStarted(engine);
        var clock = engine.Scenes.FindFirst<TrialClockView>()!;
        clock.Enabled = false;
        var on = Measure.Run(frame, warmup: 200, count: 800, quietJit: false);
        clock.Enabled = true;
        var shown = Measure.Run(frame, warmup: 50, count: 800, quietJit: false);
        clock.Enabled = false;
        recorder.Enabled = false;
        engine.Scenes.FindFirst<LevelControl>()!.Buggy!.inputTap = null;
        var off = Measure.Run(frame, warmup: 50, count: 800, quietJit: false);
        Measure.Print("Game scene frame, headless, autopilot driving, run recorded, clock shown", shown);
        Measure.Print("the same, clock off", on);
        Measure.Print("the same, recorder off too", off);
        Console.WriteLine($"recording: {on.BytesPerCall - off.BytesPerCall:0.0} bytes a frame, {on.MedianMs - off.MedianMs:0.0000} ms; the clock's text: {shown.BytesPerCall - on.BytesPerCall:0.0} bytes a frame (medians against medians; noise on a loaded machine)");
    }

    private static RunRecorder RunUntilStarted(GameEngine engine)
    {
        RunRecorder? recorder = null;
        while ((recorder = engine.Scenes.FindFirst<RunRecorder>()) is not { HasStarted: true, IsFinished: false }) engine.RunFrame(0.02f);
        return recorder;
    }

    private static void Resimulate(Replay run, string dir)
    {
        var options = new GameOptions { FixedDt = run.Frames[0].Seconds, DataDir = Path.Combine(dir, "check"), Seed = run.Seed, NoAds = true };
        var wall = Stopwatch.StartNew();
        using var engine = MudlarkGame.CreateEngine(options, playback: new ReplayPlayback(run, Headless: true));
        engine.Log.WriteToConsole = false;
        engine.Scenes.LoadNow(BootScene.Name);
        var said = new StringWriter();
        var host = new ReplayHost(engine, run, said, said);
        int code = host.Run();
        Console.WriteLine($"  re-simulated headless: {(code == 0 ? "matches" : said.ToString().Trim())}; the run's {run.FinishTime:0.0} s in {host.Result!.Seconds:0.00} s, {wall.Elapsed.TotalSeconds:0.00} s with the boot and the level's generation");
    }
}
