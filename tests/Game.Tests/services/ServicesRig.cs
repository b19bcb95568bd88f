using Mudlark.Engine.Runtime;
using Mudlark.Harness;
using Mudlark.Platform.Ads;
using Mudlark.Platform.Analytics;
using Mudlark.Platform;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Services;

/// <summary>A clock the tests set.</summary>
public sealed class TestClock(DateTime utc) : TimeProvider
{
    public DateTime Utc { get; set; } = utc;

    public override DateTimeOffset GetUtcNow() => new(Utc, TimeSpan.Zero);
}

/// <summary>
/// An engine with the stand-in services in a data folder of its own and a scene holding one
/// <see cref="SDKInitializer"/> with every service on. Frames are 0.1 s.
/// </summary>
public sealed class ServicesRig : IDisposable
{
    public const string AdKey = "rig-ad-key-3141";
    public const string DevKey = "rig-dev-key-2718";
    public const string AppToken = "rig-app-token-1618";
    public static readonly SDKInitializer.AdIds Units = new() { bannerAdUnitId = "b", interstitialAdUnitId = "i", rewardedAdUnitId = "r" };

    public ServicesRig(float failureRate = 0f)
    {
        Dir = Directory.CreateTempSubdirectory("mudlark-services-").FullName;
        Game = new HeadlessGame(dataDir: Dir) { FrameTime = 0.1f };
        Services = new ServiceStandIns(Dir, Game.Engine.Log, new AdStandInSettings
        {
            StartSeconds = 0.2f, LoadSeconds = 0.2f, InterstitialSeconds = 0.5f, RewardedSeconds = 0.5f, FailureRate = failureRate,
        });
        ServiceStandIns.Current = Services;
        SDKInitializer.Clock = Clock;
    }

    public string Dir { get; }
    public HeadlessGame Game { get; }
    public ServiceStandIns Services { get; }
    public AdMediationStandIn Ads => Services.Ads;
    public TestClock Clock { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    public SettingsStore Settings => Game.Engine.Settings;
    public SDKInitializer Sdk { get; private set; } = null!;

    /// <summary>Builds the scene; <paramref name="configure"/> changes the component before it is created.</summary>
    public SDKInitializer Start(Action<SDKInitializer>? configure = null)
    {
        Game.WithScene("Services", _ =>
        {
            Sdk = new Node("Services").Add<SDKInitializer>();
            Sdk.initializeAppsFlyer = Sdk.initializeAdjust = Sdk.initializeMax = Sdk.initializeBanners = true;
            Sdk.devKey = AdKey;
            Sdk.appsflyerDevKey = DevKey;
            Sdk.androidAppToken = Sdk.iosAppToken = AppToken;
            Sdk.androidIds = Sdk.iosIds = Units;
            Sdk.variableKeys = ["colour", "missing"];
            Sdk.adjustEvents =
            [
                new() { name = "boost", iosToken = "ios1", androidToken = "and1" },
                new() { name = "boost", iosToken = "ios2", androidToken = "and2" },
                new() { name = "finish", iosToken = "ios3", androidToken = "and3" },
            ];
            configure?.Invoke(Sdk);
        });
        Game.Load("Services");
        Game.Frame();
        return Sdk;
    }

    /// <summary>Runs until the ad service is up and both formats have an ad.</summary>
    public void UntilAdsReady() => Game.RunUntil(() => Ads.Interstitials.IsReady("i") && Ads.RewardedAds.IsReady("r"), 50);

    public void WriteVariables(string json)
    {
        string path = Ads.VariableFilePath!;
        File.WriteAllText(path, json);
        // A later write must look different even on a file system with coarse times.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(Interlocked.Increment(ref _writes)));
    }

    private static int _writes;

    /// <summary>The outboxes' lines, once everything sent is on disk.</summary>
    public (List<OutboxEvent> AppsFlyer, List<OutboxEvent> Adjust) Outboxes()
    {
        Services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return (AnalyticsOutbox.ReadAll(Services.AppsFlyer.OutboxPath), AnalyticsOutbox.ReadAll(Services.Adjust.OutboxPath));
    }

    public void Dispose()
    {
        try { Game.Dispose(); }
        finally
        {
            Services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            ServiceStandIns.Current = null;
            SDKInitializer.Clock = TimeProvider.System;
            Directory.Delete(Dir, recursive: true);
        }
    }
}
