using Mudlark.Game;
using Mudlark.Game.Flow;
using Mudlark.Engine;

namespace Mudlark.Bench;

/// <summary>
/// The Game scene headless with the autopilot driving: cost and allocation of a whole frame, no drawing. Measured
/// on the second run of the level, so first-time work (cached texts, pooled contacts) is behind it.
/// </summary>
public static class LevelFrameBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, FixedDt = 0.02f, DataDir = dir, Seed = 7 });
        engine.Log.WriteToConsole = false;
        engine.Scenes.LoadNow(BootScene.Name);
        int completed = LevelControl.levelCompletedCount, started = LevelControl.levelStartCount;
        while (LevelControl.levelCompletedCount == completed) engine.RunFrame(0.02f);
        // The reload generates the next level first; measure once it runs.
        while (LevelControl.levelStartCount == started + 1) engine.RunFrame(0.02f);
        var r = Measure.Run(() => engine.RunFrame(0.02f), warmup: 300, count: 2000);
        Measure.Print("Game scene frame, headless, autopilot driving (second run)", r);
        Directory.Delete(dir, recursive: true);
    }
}
