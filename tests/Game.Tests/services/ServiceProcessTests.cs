/*
 * Runs the game as a separate process on a temporary data folder and judges it by its exit code
 * and the files it leaves there. Settings are written before the start, since the process has no
 * other source of consent here.
 */
using Mudlark.Platform.Analytics;
using Mudlark.Platform.Attribution;

namespace Mudlark.Game.Tests.Services;

/// <summary>The game run as a player starts it, with the consent its settings hold.</summary>
public sealed class ServiceProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-consent-").FullName;

    private string DataFile(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Analytics needs its own flag, while attribution needs both: in the first row advertising is
    /// 0, so just the analytics outbox appears. A null row starts without a settings file, which
    /// counts as consent.
    /// </summary>
    [Theory]
    [InlineData("""{ "AnalyticsConsent": { "int": 1 }, "AdvertisingConsent": { "int": 0 } }""", false, true, false)]
    [InlineData("""{ "AnalyticsConsent": { "int": 0 } }""", false, false, false)]
    [InlineData(null, true, true, false)]
    [InlineData(null, true, true, true)]
    public void A_headless_run_writes_attribution_and_the_first_session_date_only_with_consent(string? settings, bool consent, bool analytics, bool noAds)
    {
        if (settings != null) File.WriteAllText(DataFile("settings.json"), settings);
        // 220 frames of 0.02 s make 4.4 s of game time.
        string[] args = ["--headless", "--frames", "220", "--fixed-dt", "0.02", "--data-dir", _dir];
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), noAds ? [.. args, "--no-ads"] : args);
        Assert.True(r.ExitCode == 0, r.Error);

        Assert.Equal(consent, File.Exists(DataFile(AppsFlyerStandIn.OutboxFileName)));
        Assert.Equal(consent, File.Exists(DataFile(AdjustStandIn.OutboxFileName)));
        Assert.Equal(analytics, File.Exists(DataFile(AnalyticsKit.OutboxFileName)));
        // Reading the file also requires that it exists, so a first run must have created it.
        Assert.Equal(consent, File.ReadAllText(DataFile("settings.json")).Contains("FirstSessionDate", StringComparison.Ordinal));
        string log = File.ReadAllText(DataFile("mudlark.log"));
        // The ad service starts even when consent is refused; --no-ads is what keeps it out.
        Assert.Equal(!noAds, log.Contains("Ad service: started", StringComparison.Ordinal));
        Assert.DoesNotContain(" ERROR ", log, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
