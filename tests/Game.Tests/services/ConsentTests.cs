/*
 * Checks that consent read from a settings file is granted when the file clearly gives it, or when
 * a clean or missing file says nothing. The tests put a settings.json in a temporary folder, open
 * a SettingsStore on it, and ask Consent for the answer. A second store on the same path then
 * plays the part of the next launch, because it knows just what reached the disk. The switch test
 * works through a headless game on the same folder, so its saves can be read back in the same way.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Services;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Services;

/// <summary>A refusal of tracking survives a damaged or odd settings file; only a clean first run counts as consent.</summary>
public sealed class ConsentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-consent").FullName;
    private readonly Log _log = new() { WriteToConsole = false };
    private readonly List<LogEntry> _lines = new();

    /// <summary>
    /// The log's lines are gathered in _lines, so the tests can count warnings and tell whether
    /// Settle had anything to report.
    /// </summary>
    public ConsentTests() => _log.Logged += _lines.Add;

    private string FilePath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// A missing key counts as granted in a clean file but as refused in a damaged one. So the row
    /// cut after AnalyticsConsent 1 gives true and false: the first value was read before the cut,
    /// the second may have been lost. The size row is valid JSON, two bytes over the limit because
    /// of its braces, so its length alone causes the refusal.
    /// </summary>
    public static TheoryData<string, string?, bool, bool> Files => new()
    {
        // what, the file (null: none), analytics granted, advertising granted
        { "first run", null, true, true },
        { "both allowed", """{"AnalyticsConsent": {"int": 1}, "AdvertisingConsent": {"int": 1}}""", true, true },
        { "a clean file without the keys", """{"Mute": {"int": 1}}""", true, true },
        { "refused as a float", """{"AnalyticsConsent": {"float": 0}, "AdvertisingConsent": {"int": 1}}""", false, true },
        { "refused as a text", """{"AnalyticsConsent": {"text": "0"}, "AdvertisingConsent": {"int": 1}}""", false, true },
        { "a value other than 1", """{"AnalyticsConsent": {"int": 2}, "AdvertisingConsent": {"int": 1}}""", false, true },
        { "refused twice over", """{"AnalyticsConsent": {"int": 0}, "AdvertisingConsent": {"int": 1}, "AnalyticsConsent": {"int": 0}}""", false, true },
        { "refused, then cut short", """{"AdvertisingConsent": {"int": 0}, "Mute": {"in""", false, false },
        { "allowed, the other lost to a cut", """{"AnalyticsConsent": {"int": 1}, "Mu""", true, false },
        { "a damaged entry elsewhere", """{"Mute": {"int": "1"}}""", false, false },
        { "not json at all", "AnalyticsConsent=0", false, false },
        { "over the size limit", "{" + new string(' ', SettingsStore.MaxFileBytes) + "}", false, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Consent_counts_only_where_it_reads_as_given(string what, string? content, bool analytics, bool advertising)
    {
        if (content != null) File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath, _log);
        Assert.True(analytics == Consent.IsGranted(store, "AnalyticsConsent"), $"{what}: analytics");
        Assert.True(advertising == Consent.IsGranted(store, "AdvertisingConsent"), $"{what}: advertising");

        // Settled, the refusal is stored as one, so a later run reads it from a clean file.
        _lines.Clear();
        // Clearing the list first leaves out whatever opening the store logged, so what is counted
        // below comes from Settle.
        Consent.Settle(store, _log);
        bool changed = _lines.Count > 0;
        Assert.True(_lines.Count(l => l.Level == LogLevel.Warning) <= 1, $"{what}: one warning at most");
        var later = new SettingsStore(FilePath, _log);
        // Checked when Settle logged something: the file it leaves must then open as undamaged.
        if (changed) Assert.False(later.WasDamaged, what);
        Assert.True(analytics == Consent.IsGranted(later, "AnalyticsConsent"), $"{what}: analytics in the next run");
        Assert.True(advertising == Consent.IsGranted(later, "AdvertisingConsent"), $"{what}: advertising in the next run");
    }

    [Fact]
    public void A_damaged_refusal_stays_a_refusal_until_the_player_chooses_again()
    {
        File.WriteAllText(FilePath, """{"AnalyticsConsent": {"float": 0}}""");
        var store = new SettingsStore(FilePath, _log);
        Consent.Settle(store, _log);
        var warning = Assert.Single(_lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("AnalyticsConsent", warning.Message, StringComparison.Ordinal);
        // The fallback of 1 would come back if the key were missing, so 0 proves that the refusal
        // was written as an int.
        Assert.Equal(0, new SettingsStore(FilePath, _log).ReadInt("AnalyticsConsent", 1));
        store.WriteInt("AnalyticsConsent", 1);
        store.Save();
        Assert.True(Consent.IsGranted(new SettingsStore(FilePath, _log), "AnalyticsConsent"));
    }

    [Fact]
    public void A_switch_whose_choice_could_not_be_saved_says_so_and_the_next_launch_keeps_the_earlier_one()
    {
        using var game = new HeadlessGame(dataDir: _dir);
        game.ExpectError("could not be saved");
        var node = new Node("Consent");
        var switches = node.Add<ConsentSwitches>();
        switches.note = node.Add<Text>();
        // No key is stored yet, which counts as granted, so this first toggle turns analytics off
        // and saves 0.
        switches.ToggleAnalytics();
        Assert.Equal(ConsentSwitches.NextLaunchNote, switches.note.Content);

        // A folder stands where the settings are written first: the change cannot be kept.
        Directory.CreateDirectory(FilePath + ".tmp/in the way");
        // This toggle would turn analytics back on, but the folder at settings.json.tmp blocks the
        // save.
        switches.ToggleAnalytics();
        Assert.Equal(ConsentSwitches.NotSavedNote, switches.note.Content);
        Assert.Contains(game.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("for this run only", StringComparison.Ordinal));
        // The 0 saved by the first toggle is still on disk, so the next launch starts from it.
        Assert.Equal(0, new SettingsStore(FilePath, _log).ReadInt("AnalyticsConsent", 1));
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
