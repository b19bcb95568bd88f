using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>
/// The pause menu's consent switches: they store the player's analytics and advertising consent, which the
/// services read at the next launch.
/// </summary>
public sealed class ConsentSwitches : Component
{
    public const string NextLaunchNote = "Consent changes take effect at the next launch";
    private const string AnalyticsOn = "Analytics: allowed";
    private const string AnalyticsOff = "Analytics: refused";
    private const string AdvertisingOn = "Ad tracking: allowed";
    private const string AdvertisingOff = "Ad tracking: refused";

    public Text? analyticsLabel;
    public Text? advertisingLabel;

    protected override void OnCreate() => ShowState();

    public void ToggleAnalytics() => Toggle(SDKInitializer.AnalyticsConsentKey);

    public void ToggleAdvertising() => Toggle(SDKInitializer.AdvertisingConsentKey);

    private void Toggle(string key)
    {
        var settings = Engine.Settings;
        settings.WriteInt(key, Consent.IsGranted(settings, key) ? 0 : 1);
        // Written at once: a choice to refuse must survive a crash before the end of the run.
        settings.Save();
        Engine.Log.Info($"{key} set to {(Consent.IsGranted(settings, key) ? 1 : 0)}; it counts from the next launch.");
        ShowState();
    }

    private void ShowState()
    {
        var settings = Engine.Settings;
        if (analyticsLabel != null) analyticsLabel.Content = Consent.IsGranted(settings, SDKInitializer.AnalyticsConsentKey) ? AnalyticsOn : AnalyticsOff;
        if (advertisingLabel != null) advertisingLabel.Content = Consent.IsGranted(settings, SDKInitializer.AdvertisingConsentKey) ? AdvertisingOn : AdvertisingOff;
    }
}
