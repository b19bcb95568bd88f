using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Platform.Ads;
using Mudlark.Platform.Attribution;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>
/// The Boot scene's services node: the one <see cref="SDKInitializer"/>, kept for the whole run, with the scene's
/// keys and ad units, and the pause that holds the game while a full-screen ad is up.
/// </summary>
public static class ServiceSetup
{
    public const string NodeName = "Services";

    // The stand-ins take any value; these are the scene's settings for them, never logged or written out.
    private const string AdServiceKey = "mudlark-house-ads-key-7f3a9c21";
    private const string AppsFlyerKey = "mudlark-appsflyer-dev-4b82e0d6";
    private const string AdjustAppToken = "mudlark-adjust-app-9d17c5aa";

    private static readonly SDKInitializer.AdIds Units = new()
    {
        bannerAdUnitId = "mudlark-banner",
        interstitialAdUnitId = "mudlark-interstitial",
        rewardedAdUnitId = "mudlark-rewarded",
    };

    /// <param name="ads">False for --no-ads: the ad service is never started, so no ad shows.</param>
    public static SDKInitializer Build(bool ads)
    {
        var node = new Node(NodeName);
        var sdk = node.Add<SDKInitializer>();
        sdk.dontDestroy = true;
        sdk.initializeAppsFlyer = true;
        sdk.appsflyerDevKey = AppsFlyerKey;
        sdk.initializeAdjust = true;
        sdk.adjustEnvironment = AdjustEnvironment.Sandbox;
        sdk.androidAppToken = AdjustAppToken;
        sdk.iosAppToken = AdjustAppToken;
        sdk.adjustEvents =
        [
            new SDKInitializer.AdjustEvents { name = LevelAttributionEvents.LevelCompletedEvent, iosToken = "lc01ios", androidToken = "lc01and" },
            new SDKInitializer.AdjustEvents { name = "rewarded_boost", iosToken = "rb01ios", androidToken = "rb01and" },
            new SDKInitializer.AdjustEvents { name = LevelAttributionEvents.FirstLevelCompletedEvent, iosToken = "fl01ios", androidToken = "fl01and" },
        ];
        sdk.initializeMax = ads;
        sdk.devKey = AdServiceKey;
        sdk.androidIds = Units;
        sdk.iosIds = Units;
        sdk.variableKeys = [SDKInitializer.ExperimentGroupVariable];
        sdk.initializeBanners = ads;
        sdk.bannerPosition = BannerPlacement.BottomCentre;
        sdk.bannerBgColor = new Color(0.2f, 0.14f, 0.09f);
        node.Add<BannerOffAtBoot>();
        node.Add<AdPause>();
        node.Add<RemoteVariableLog>();
        return sdk;
    }
}
