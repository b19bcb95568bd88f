/*
 * Runs the banner, interstitial and rewarded formats on the ad service and passes its
 * notifications on as this class's own events. The Initialize methods need Ads to be set; the two
 * full-screen ones attach their handlers before asking for the first load. After that the handlers
 * keep the cycle going: a closed or failed show requests the next ad, and a failed load is tried
 * again after a delay.
 */
using Mudlark.Platform.Ads;

namespace QuarnLibrary;

/// <summary>The ad formats: one banner, and one interstitial and one rewarded ad kept loaded.</summary>
public sealed partial class SDKInitializer
{
    /// <summary>Seconds before a failed load is tried again.</summary>
    public const float LoadRetrySeconds = 3f;

    public void ShowBannerAds()
    {
        if (AdsStarted && initializeBanners) Ads!.RevealBanner(IdsToUse.bannerAdUnitId);
    }

    /// <summary>Hides the banner now, or, before the ad service is up, as soon as it is.</summary>
    public void HideBannerAds()
    {
        // With no ad service at all, neither branch applies and the request is dropped.
        if (AdsStarted) Ads!.ConcealBanner(IdsToUse.bannerAdUnitId);
        else if (Ads != null) Ads.Started += HideBannerOnStart;
    }

    public bool ShowInterstitial()
    {
        string id = IdsToUse.interstitialAdUnitId;
        // Checked before the start event, so a false result means no listener has paused the game
        // for an ad that will not appear.
        if (!AdsStarted || !Ads!.Interstitials.IsReady(id)) return false;
        // Raised before Show, so AdPause has saved the pause state by the time a failure or close
        // can arrive to restore it.
        OnInterstitialStart?.Invoke(id);
        Ads.Interstitials.Show(id);
        return true;
    }

    public bool ShowRewardedAd()
    {
        string id = IdsToUse.rewardedAdUnitId;
        if (!AdsStarted || !Ads!.RewardedAds.IsReady(id)) return false;
        // The pause begun here ends through OnRewardedAdDismissed or OnRewardFailed, not through
        // the reward itself.
        OnRewardedAdStart?.Invoke(id);
        Ads.RewardedAds.Show(id);
        return true;
    }

    private void HideBannerOnStart(AdServiceReport report)
    {
        // The start notification comes once; so does this.
        Ads!.Started -= HideBannerOnStart;
        Ads.ConcealBanner(IdsToUse.bannerAdUnitId);
    }

    private void InitializeBannerAds()
    {
        // ShowBannerAds tests the same switch, so with banners off its later calls do nothing
        // either.
        if (!initializeBanners) return;
        Ads!.PlaceBanner(IdsToUse.bannerAdUnitId, bannerPosition);
        Ads.TintBanner(IdsToUse.bannerAdUnitId, bannerBgColor);
        ShowBannerAds();
    }

    private void InitializeInterstitialAds()
    {
        var format = Ads!.Interstitials;
        // Removed first, so a second preparation never hears a notification twice.
        RemoveInterstitialHandlers(format);
        format.Loaded += OnInterstitialLoaded;
        format.LoadFailed += OnInterstitialLoadFailed;
        format.ShowFailed += OnInterstitialShowFailed;
        format.Closed += OnInterstitialHidden;
        LoadInterstitial();
    }

    /// <summary>
    /// Removing a handler that is not attached has no effect, so this also works on the first
    /// preparation. Keep the list matched to the additions: one left out here would run twice after
    /// a second preparation.
    /// </summary>
    private void RemoveInterstitialHandlers(FullScreenAds format)
    {
        format.Loaded -= OnInterstitialLoaded;
        format.LoadFailed -= OnInterstitialLoadFailed;
        format.ShowFailed -= OnInterstitialShowFailed;
        format.Closed -= OnInterstitialHidden;
    }

    private void InitializeRewardedAds()
    {
        var format = Ads!.RewardedAds;
        RemoveRewardedHandlers(format);
        format.Loaded += OnRewardedLoaded;
        format.LoadFailed += OnRewardedLoadFailed;
        format.ShowFailed += OnRewardedShowFailed;
        format.Shown += OnRewardedShown;
        format.Tapped += OnRewardedTapped;
        format.Closed += OnRewardedHidden;
        format.Rewarded += OnRewardedReward;
        LoadRewardedAd();
    }

    private void RemoveRewardedHandlers(FullScreenAds format)
    {
        format.Loaded -= OnRewardedLoaded;
        format.LoadFailed -= OnRewardedLoadFailed;
        format.ShowFailed -= OnRewardedShowFailed;
        format.Shown -= OnRewardedShown;
        format.Tapped -= OnRewardedTapped;
        format.Closed -= OnRewardedHidden;
        format.Rewarded -= OnRewardedReward;
    }

    /// <summary>
    /// Does nothing without an ad service, so a delayed retry that finds none simply ends here.
    /// </summary>
    private void LoadInterstitial() => Ads?.Interstitials.Load(IdsToUse.interstitialAdUnitId);

    private void LoadRewardedAd() => Ads?.RewardedAds.Load(IdsToUse.rewardedAdUnitId);

    private void OnInterstitialLoaded(string adUnitId) { }

    /// <summary>
    /// Every failure schedules one more try, with no limit and a constant delay: four failures in a
    /// row add 12 seconds of waiting.
    /// </summary>
    private void OnInterstitialLoadFailed(string adUnitId, int errorCode) => CallLater(nameof(LoadInterstitial), LoadRetrySeconds);

    private void OnInterstitialShowFailed(string adUnitId, int errorCode)
    {
        // Asks for a replacement at once, without the retry delay; if that load fails too, the
        // delayed retries take over.
        LoadInterstitial();
        OnInterstitialFailed?.Invoke(adUnitId, errorCode);
    }

    /// <summary>Reloads before the listeners hear of the close.</summary>
    private void OnInterstitialHidden(string adUnitId)
    {
        LoadInterstitial();
        OnInterstitialDone?.Invoke(adUnitId);
    }

    private void OnRewardedLoaded(string adUnitId) { }

    private void OnRewardedLoadFailed(string adUnitId, int errorCode) => CallLater(nameof(LoadRewardedAd), LoadRetrySeconds);

    private void OnRewardedShowFailed(string adUnitId, int errorCode)
    {
        LoadRewardedAd();
        OnRewardFailed?.Invoke(adUnitId, errorCode);
    }

    private void OnRewardedShown(string adUnitId) => OnRewardedAdDisplayed?.Invoke(adUnitId);

    private void OnRewardedTapped(string adUnitId) => OnRewardedAdClicked?.Invoke(adUnitId);

    /// <summary>The listeners hear of the close before the reload.</summary>
    private void OnRewardedHidden(string adUnitId)
    {
        OnRewardedAdDismissed?.Invoke(adUnitId);
        LoadRewardedAd();
    }

    /// <summary>
    /// The reward arrives separately from the close, so whoever grants something must listen for
    /// this event; OnRewardedAdDismissed alone does not say that a reward was earned.
    /// </summary>
    private void OnRewardedReward(string adUnitId, AdReward reward) => OnRewardDone?.Invoke(adUnitId, reward);
}
