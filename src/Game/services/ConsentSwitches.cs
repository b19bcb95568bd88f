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

    public const string NotSavedNote = "Not saved: the next launch keeps the earlier choice";

    public Text? analyticsLabel;
    public Text? advertisingLabel;
    /// <summary>The line under the switches: when consent counts, or that a change could not be saved.</summary>
    public Text? note;

    protected override void OnCreate() => ShowState();

    public void ToggleAnalytics() => Toggle(SDKInitializer.AnalyticsConsentKey);

    public void ToggleAdvertising() => Toggle(SDKInitializer.AdvertisingConsentKey);

    private void Toggle(string key)
    {
        var settings = Engine.Settings;
        settings.WriteInt(key, Consent.IsGranted(settings, key) ? 0 : 1);
        int value = Consent.IsGranted(settings, key) ? 1 : 0;
        // Written at once: a choice to refuse must survive a crash before the end of the run.
        if (settings.Save())
        {
            Engine.Log.Info($"{key} set to {value}; it counts from the next launch.");
            if (note != null) note.Content = NextLaunchNote;
        }
        else
        {
            Engine.Log.Warning($"{key} set to {value} for this run only: the settings file could not be written, so the next launch keeps the earlier choice.");
            if (note != null) note.Content = NotSavedNote;
        }
        ShowState();
    }

    private void ShowState()
    {
        var settings = Engine.Settings;
        if (analyticsLabel != null) analyticsLabel.Content = Consent.IsGranted(settings, SDKInitializer.AnalyticsConsentKey) ? AnalyticsOn : AnalyticsOff;
        if (advertisingLabel != null) advertisingLabel.Content = Consent.IsGranted(settings, SDKInitializer.AdvertisingConsentKey) ? AdvertisingOn : AdvertisingOff;
    }
}
