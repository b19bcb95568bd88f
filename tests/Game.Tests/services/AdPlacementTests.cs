/*
 * Checks which notifications the ad service raises around interstitials, rewarded ads and banners,
 * and in what order relative to reloading. The constructor adds a handler to each static callback
 * slot that writes a line to _heard, and tests compare that list as a whole. Dispose takes the
 * same handlers off again, because the slots outlive the test. A test starts the rig, waits for
 * ready ads where it needs them, and steps frames before it reads what was heard.
 */
using Mudlark.Game.Tests.Flow;
using Mudlark.Platform.Ads;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Services;

// With the whole level runs: those boot the game, whose services share the process-wide instance and callback slots.
[Collection(WholeLevelRuns.Name)]
public sealed class AdPlacementTests : IDisposable
{
    private readonly ServicesRig _rig = new();
    private readonly List<string> _heard = new();
    /// <summary>
    /// The delegates are kept in fields so that Dispose can remove the very ones that were added;
    /// an identical lambda written there would be a different delegate and remove nothing.
    /// </summary>
    private readonly SDKInitializer.String _done;
    private readonly SDKInitializer.String _dismissed;
    private readonly SDKInitializer.StringInt _interstitialFailed;
    private readonly SDKInitializer.StringInt _rewardFailed;
    private readonly SDKInitializer.StringReward _reward;
    private readonly SDKInitializer.String _start;

    public AdPlacementTests()
    {
        // Each slot notes itself with the load requests of its format at that moment.
        _done = id => _heard.Add($"done {id} loads {_rig.Ads.Interstitials.LoadRequests}");
        _dismissed = id => _heard.Add($"dismissed {id} loads {_rig.Ads.RewardedAds.LoadRequests}");
        _interstitialFailed = (id, code) => _heard.Add($"failed {id} {code} loads {_rig.Ads.Interstitials.LoadRequests}");
        _rewardFailed = (id, code) => _heard.Add($"reward failed {id} {code}");
        _reward = (id, reward) => _heard.Add($"reward {id} {reward.Label} {reward.Amount}");
        _start = id => _heard.Add($"start {id}");
        SDKInitializer.OnInterstitialDone += _done;
        SDKInitializer.OnRewardedAdDismissed += _dismissed;
        SDKInitializer.OnInterstitialFailed += _interstitialFailed;
        SDKInitializer.OnRewardFailed += _rewardFailed;
        SDKInitializer.OnRewardDone += _reward;
        SDKInitializer.OnInterstitialStart += _start;
        // One handler serves both start slots; the id, i or r, tells the formats apart.
        SDKInitializer.OnRewardedAdStart += _start;
    }

    /// <summary>
    /// Needs a show to have succeeded first. It runs until the ad on screen has finished, closes
    /// it, then steps one more frame before the test goes on to read notifications.
    /// </summary>
    private void WatchToTheEnd()
    {
        _rig.Game.RunUntil(() => _rig.Ads.Screen is { IsFinished: true }, 20);
        _rig.Ads.Screen!.Close();
        _rig.Game.Frame();
    }

    [Fact]
    public void Without_a_ready_ad_a_show_returns_false_raises_nothing_and_asks_for_no_load()
    {
        var sdk = _rig.Start();
        // Asked straight after start-up, before the first load has completed, so neither format
        // has an ad to show.
        Assert.False(sdk.ShowInterstitial());
        Assert.False(sdk.ShowRewardedAd());
        _rig.Game.Frame();
        Assert.Empty(_heard);
        // The single request is the one made at start-up; the refused show added none.
        Assert.Equal(1, _rig.Ads.Interstitials.LoadRequests);
    }

    [Fact]
    public void An_interstitial_reloads_before_its_done_slot_and_a_rewarded_ad_raises_dismissed_before_its_reload()
    {
        var sdk = _rig.Start();
        _rig.UntilAdsReady();
        Assert.True(sdk.ShowInterstitial());
        WatchToTheEnd();
        Assert.True(sdk.ShowRewardedAd());
        WatchToTheEnd();
        // "done i loads 2" means the second interstitial load had already been requested when the
        // slot was called. "dismissed r loads 1" means the rewarded reload had not, though the
        // next line finds it made.
        Assert.Equal(["start i", "done i loads 2", "start r", "reward r boost 100", "dismissed r loads 1"], _heard);
        Assert.Equal(2, _rig.Ads.RewardedAds.LoadRequests);
    }

    [Fact]
    public void A_failed_load_is_tried_again_every_3_seconds_and_reported_to_nobody()
    {
        // The first load must already fail, because a successful one would leave the request count
        // at 1.
        _rig.Start(_ => _rig.Ads.FailureRate = 1f);
        _rig.Game.RunUntil(() => _rig.Ads.Interstitials.LoadRequests == 2, 60);
        // Counting from the second request leaves out start-up and measures one whole retry cycle.
        int first = _rig.Game.Engine.Time.FrameCount;
        _rig.Game.RunUntil(() => _rig.Ads.Interstitials.LoadRequests == 3, 60);
        // Each retry waits 3 s after the failure, which comes a load (0.2 s) after the request.
        Assert.InRange((_rig.Game.Engine.Time.FrameCount - first) * 0.1f, 3.1f, 3.35f);
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_display_failure_reloads_and_then_reports_with_the_error_code()
    {
        var sdk = _rig.Start();
        _rig.UntilAdsReady();
        // Failure is switched on only once both ads are loaded, so the shows are accepted and it
        // is the playback that fails.
        _rig.Ads.FailureRate = 1f;
        Assert.True(sdk.ShowInterstitial());
        Assert.True(sdk.ShowRewardedAd());
        _rig.Game.Frame();
        Assert.Equal(["start i", "start r", $"failed i {AdMediationStandIn.PlaybackError} loads 2", $"reward failed r {AdMediationStandIn.PlaybackError}"], _heard);
        Assert.Null(_rig.Ads.Screen);
    }

    [Fact]
    public void A_second_start_up_leaves_one_handler_per_notification()
    {
        var sdk = _rig.Start();
        _rig.UntilAdsReady();
        // Start-up runs again on a service that is already up. Had it subscribed a second time,
        // the single failed show below would be heard twice.
        sdk.AdStartUp();
        _rig.Game.Frames(3);
        _rig.Ads.FailureRate = 1f;
        sdk.ShowInterstitial();
        _rig.Game.Frame();
        Assert.Single(_heard, h => h.StartsWith("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are a banner switched on, one hidden before the service is up, and banners
    /// switched off, where even an explicit show creates none.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_banner_shows_at_start_up_only_when_switched_on_and_a_hide_asked_for_before_the_service_is_up_waits_for_it(bool banners, bool hideEarly, bool visible)
    {
        var sdk = _rig.Start(s =>
        {
            s.initializeBanners = banners;
            s.bannerPosition = BannerPlacement.TopLeft;
        });
        // No banner exists at this point, so the request has to be remembered until the service is
        // ready.
        if (hideEarly) sdk.HideBannerAds();
        _rig.UntilAdsReady();
        if (!banners) sdk.ShowBannerAds();
        Assert.Equal(banners, _rig.Ads.Banners.ContainsKey("b"));
        // A banner that was never created counts as not visible, which the switched-off case
        // relies on.
        Assert.Equal(visible, _rig.Ads.Banners.TryGetValue("b", out var banner) && banner.Visible);
        if (banners) Assert.Equal(BannerPlacement.TopLeft, banner!.Placement);
    }

    public void Dispose()
    {
        SDKInitializer.OnInterstitialDone -= _done;
        SDKInitializer.OnRewardedAdDismissed -= _dismissed;
        SDKInitializer.OnInterstitialFailed -= _interstitialFailed;
        SDKInitializer.OnRewardFailed -= _rewardFailed;
        SDKInitializer.OnRewardDone -= _reward;
        SDKInitializer.OnInterstitialStart -= _start;
        SDKInitializer.OnRewardedAdStart -= _start;
        _rig.Dispose();
    }
}
