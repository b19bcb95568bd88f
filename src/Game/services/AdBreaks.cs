using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>
/// The level's ads: the banner while driving (from the level's start, or from the moment the ads are ready when they
/// come later), and an interstitial between runs after every third completed level.
/// </summary>
public sealed class AdBreaks : Component
{
    public const int LevelsPerInterstitial = 3;

    public LevelControl? level;

    protected override void OnEnabled()
    {
        SDKInitializer.OnAdsReady += ShowBanner;
        if (level == null) return;
        level.LevelStarted += ShowBanner;
        level.LevelCompleted += OfferInterstitial;
    }

    protected override void OnDisabled()
    {
        SDKInitializer.OnAdsReady -= ShowBanner;
        if (level == null) return;
        level.LevelStarted -= ShowBanner;
        level.LevelCompleted -= OfferInterstitial;
    }

    private static void ShowBanner() => SDKInitializer.Instance?.ShowBannerAds();

    private void OfferInterstitial()
    {
        if (LevelControl.levelCompletedCount % LevelsPerInterstitial != 0) return;
        var sdk = SDKInitializer.Instance;
        if (sdk != null && !sdk.ShowInterstitial()) Engine.Log.Info("No interstitial ready between runs; the next run starts without one.");
    }
}
