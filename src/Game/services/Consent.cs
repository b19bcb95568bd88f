using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>
/// The player's analytics and advertising consent as stored: 1 allows, anything else refuses. A key never stored
/// allows (the first run), but one that a damaged settings file may have lost, or that holds another kind of
/// value, refuses: a refusal must never turn into consent because a file was damaged.
/// </summary>
public static class Consent
{
    public static readonly string[] Keys = [SDKInitializer.AnalyticsConsentKey, SDKInitializer.AdvertisingConsentKey];

    public static bool IsGranted(SettingsStore settings, string key)
    {
        if (settings.TryReadInt(key, out int value)) return value == 1;
        return !settings.Contains(key) && !settings.WasDamaged;
    }

    /// <summary>
    /// Stores a refusal for each consent key that cannot be read as it was meant (lost with a damaged file, or of
    /// the wrong kind), with one warning, and saves at once, so the refusal holds in later runs too until the
    /// player chooses again in the pause menu.
    /// </summary>
    public static void Settle(SettingsStore settings, Log log)
    {
        List<string>? refused = null;
        foreach (string key in Keys)
        {
            if (settings.TryReadInt(key, out _) || IsGranted(settings, key)) continue;
            settings.WriteInt(key, 0);
            (refused ??= []).Add(key);
        }
        if (refused == null) return;
        log.Warning($"Consent {string.Join(" and ", refused)} could not be read from the settings file: counted as refused until changed in the pause menu.");
        settings.Save();
    }
}
