using Mudlark.Game.Flow;
using Mudlark.Game;

namespace Mudlark.Bench;

/// <summary>
/// The Game scene headless with the autopilot driving: cost and allocation of a whole frame, no drawing. Measured
/// on a later run of the level, so first-time work (cached texts, pooled contacts) is behind it.
/// </summary>
public static class LevelFrameBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, FixedDt = 0.02f, DataDir = dir, Seed = 7 });
        engine.Log.WriteToConsole = false;
        engine.Scenes.LoadNow(BootScene.Name);
        int completed = LevelControl.levelCompletedCount;
        void Frame() => engine.RunFrame(0.02f);
        while (LevelControl.levelCompletedCount == completed) Frame();
        // Warmed up until the JIT is quiet, then measured from the start of the next run, well inside one run
        // (a level takes the autopilot about 5000 frames), so no reload of the scene falls among the measured frames.
        Measure.Run(Frame, warmup: 300, count: 1);
        completed = LevelControl.levelCompletedCount;
        while (LevelControl.levelCompletedCount == completed) Frame();
        int loads = 0;
        engine.Scenes.SceneActivated += _ => loads++;
        var r = Measure.Run(Frame, warmup: 300, count: 2000, quietJit: false);
        Measure.Print("Game scene frame, headless, autopilot driving (a later run)", r);
        Console.WriteLine($"scenes loaded among those frames: {loads}");
        Directory.Delete(dir, recursive: true);
    }
}
