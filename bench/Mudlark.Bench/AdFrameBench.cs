using Mudlark.Game.Flow;
using Mudlark.Game;
using Mudlark.Platform.Ads;
using Mudlark.Platform;
using QuarnLibrary;

namespace Mudlark.Bench;

/// <summary>
/// The Game scene headless with the stand-in ad service: a whole frame with the banner up, then with a rewarded house
/// ad over the window (countdown running), cost and allocation.
/// </summary>
public static class AdFrameBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { FixedDt = 0.02f, DataDir = dir });
        engine.Log.WriteToConsole = false;
        var services = new ServiceStandIns(dir, engine.Log, new AdStandInSettings { RewardedSeconds = 1000f });
        ServiceStandIns.Current = services;
        engine.Scenes.LoadNow(BootScene.Name);
        while (engine.Scenes.FindFirst<LevelControl>() == null || !services.Ads.RewardedAds.IsReady("mudlark-rewarded")) engine.RunFrame(0.02f);

        Measure.Print("Game scene frame, headless, banner up", Measure.Run(() => engine.RunFrame(0.02f), warmup: 300, count: 2000));
        SDKInitializer.Instance!.ShowRewardedAd();
        Measure.Print("Game scene frame, headless, rewarded ad up", Measure.Run(() => engine.RunFrame(0.02f), warmup: 300, count: 2000));

        ServiceStandIns.Current = null;
        services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(dir, recursive: true);
    }
}
