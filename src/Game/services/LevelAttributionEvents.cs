using System.Globalization;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>
/// Reports finished levels to the attribution service as its named events: "level_completed" at every completed
/// level, and "first_level_completed" once per install, at the first level the player ever completes. The events go
/// through <see cref="SDKInitializer.SendAdjustEvent"/>, which drops them without consent.
/// </summary>
public sealed class LevelAttributionEvents : Component
{
    public const string LevelCompletedEvent = "level_completed";
    public const string FirstLevelCompletedEvent = "first_level_completed";

    /// <summary>Settings-store key set once the first completed level has been reported.</summary>
    public const string FirstLevelReportedKey = "FirstLevelCompletedReported";

    public LevelControl? level;

    protected override void OnCreate()
    {
        if (level != null) level.LevelCompleted += Report;
    }

    protected override void OnDestroyed()
    {
        if (level != null) level.LevelCompleted -= Report;
    }

    internal void Report()
    {
        if (SDKInitializer.Instance is not { hasConsent: true } sdk) return;
        sdk.SendAdjustEvent(LevelCompletedEvent, new Dictionary<string, string>
        {
            ["levels_completed"] = LevelControl.levelCompletedCount.ToString(CultureInfo.InvariantCulture),
        });
        if (Engine.Settings.ReadInt(FirstLevelReportedKey) == 1) return;
        sdk.SendAdjustEvent(FirstLevelCompletedEvent, null);
        Engine.Settings.WriteInt(FirstLevelReportedKey, 1);
    }
}
