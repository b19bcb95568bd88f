using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Flow;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;
using Mudlark.Platform.Ads;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>The pause menu's rewarded ad: watched to the end, it fills the buggy's boost tank.</summary>
public sealed class BoostAdOffer : Component
{
    public const string Caption = "Watch an ad: full boost";
    public const string NoAd = "No ad ready yet, try again soon";
    public const string Granted = "Boost tank filled";
    /// <summary>The stick scheme has no boost control: the menu says where the boost is.</summary>
    public const string NeedsPedals = "The boost works with the Pedals controls (Settings)";
    public const string Failed = "The ad could not be shown";
    public const float FullTank = 100f;

    public LevelControl? level;
    public Text? status;
    /// <summary>The menu's button: shown only in a run that shows ads.</summary>
    public Node? button;

    protected override void OnEnabled()
    {
        SDKInitializer.OnRewardDone += Grant;
        SDKInitializer.OnRewardFailed += ReportFailure;
        bool offered = SDKInitializer.Instance is { ShowsAds: true };
        button?.SetActivation(offered);
        Say(offered && DrivingControls.Of(Engine).Scheme == ControlScheme.Stick ? NeedsPedals : "");
    }

    protected override void OnDisabled()
    {
        SDKInitializer.OnRewardDone -= Grant;
        SDKInitializer.OnRewardFailed -= ReportFailure;
    }

    public void Offer()
    {
        // A missing SDKInitializer counts as no ad ready.
        bool shown = SDKInitializer.Instance?.ShowRewardedAd() ?? false;
        Say(shown ? "" : NoAd);
    }

    private void Grant(string adUnitId, AdReward reward)
    {
        if (level?.Buggy is not { } buggy) return;
        buggy.powerShift = FullTank;
        Say(GrantedLine(PlayerSettings.Of(Engine).Keys, DrivingControls.Of(Engine).Scheme));
        Engine.Log.Info($"Rewarded ad {adUnitId} watched: {reward.Label} x{reward.Amount}, boost tank filled.");
    }

    /// <summary>What the menu says once the tank is full: how to burn it, in the scheme in use.</summary>
    public static string GrantedLine(KeyBindings keys, ControlScheme scheme) => scheme == ControlScheme.Pedals
        ? $"{Granted}: hold {keys.Describe(GameAction.Boost)} (gamepad A) above 50 in 2nd gear or up"
        : $"{Granted}. {NeedsPedals}";

    private void ReportFailure(string adUnitId, int errorCode) => Say(Failed);

    private void Say(string line)
    {
        if (status != null) status.Content = line;
    }
}
