using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game;
using Mudlark.Game.Flow;

namespace Mudlark.Bench;

/// <summary>
/// The autopilot's fixed-step run of one seed in a window, with a component kept across loads that takes the shots;
/// MUDLARK_QUALITY picks the level.
/// </summary>
public static class AutopilotShots
{
    public static void Run<TShooter>(int seed, int frames, Action<TShooter> setUp) where TShooter : Component, new()
    {
        var data = Directory.CreateTempSubdirectory("mudlark-shots").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, DataDir = data, Seed = seed, FixedDt = 0.02f, NoAds = true });
        if (int.TryParse(Environment.GetEnvironmentVariable("MUDLARK_QUALITY"), out int level)) engine.Quality.SetLevel(level);
        engine.Scenes.LoadNow(BootScene.Name);
        var node = new Node("Shooter");
        setUp(node.Add<TShooter>());
        engine.Scenes.KeepAcrossLoads(node);
        new WindowHost(engine, new WindowHostOptions { Frames = frames, FixedDt = 0.02f }).Run();
        Directory.Delete(data, recursive: true);
    }
}
