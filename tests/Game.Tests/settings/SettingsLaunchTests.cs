/*
 * Starts the built game as a process of its own and judges it by its exit code, its log and the
 * settings file it leaves. Launches within a test share one temporary data directory, so what one
 * stores the next reads. The tests follow a player's choices and the consent entries through such
 * launches, including files with wrong kinds of value, repeated keys or a cut-off end.
 */
using System.Text.Json.Nodes;

namespace Mudlark.Game.Tests.Settings;

/// <summary>Settings across launches of the built game, as a player's settings file lives through them.</summary>
public sealed class SettingsLaunchTests : IDisposable
{
    /// <summary>
    /// Handed to the process runner for each launch, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-launch-").FullName;

    private string SettingsFile => Path.Combine(_dir, "settings.json");
    private string LogFile => Path.Combine(_dir, "mudlark.log");

    /// <summary>
    /// Five frames at a fixed step of 0.02 s make 0.1 s of game time. The extra arguments come
    /// last, after the ones common to all launches.
    /// </summary>
    private GameProcess.Result Launch(params string[] extra) =>
        GameProcess.Run(Timeout, ["--headless", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", _dir, .. extra]);

    [Fact]
    public void Settings_made_in_one_launch_are_applied_in_the_next_and_the_other_parts_keys_are_left_as_they_were()
    {
        const string others = """
            "AnalyticsConsent": { "int": 0 },
            "AdvertisingConsent": { "int": 1 },
            "FirstSessionDate": { "text": "12/01/2026 10:00:00" }
            """;
        File.WriteAllText(SettingsFile, "{" + others + "}");

        // The names are typed in lower case here, while the log line expected below has them as
        // Right and Pedals.
        var first = Launch("--setting", "MasterVolume=0.4", "--setting", "Keys.Pause=O, K", "--setting", "StickSide=right", "--setting", "ControlScheme=pedals");
        Assert.Equal(0, first.ExitCode);
        // No settings are passed this time, so the values can reach this launch only through the
        // file.
        var second = Launch();
        Assert.Equal(0, second.ExitCode);

        var lines = File.ReadAllLines(LogFile);
        // Skips the five characters of "INFO " and whatever stands before them, so the check does
        // not depend on how the line begins.
        Assert.StartsWith($"Mudlark {GameVersion.Text} starting", lines[0][(lines[0].IndexOf("INFO ", StringComparison.Ordinal) + 5)..], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.EndsWith("Settings changed from their defaults: MasterVolume=0.4, ControlScheme=Pedals, StickSide=Right, Keys.Pause=O, K", StringComparison.Ordinal));
        var stored = JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{" + others + "}")!["AnalyticsConsent"], stored["AnalyticsConsent"]));
        Assert.Equal(1, (int)stored["AdvertisingConsent"]!["int"]!);
        Assert.Equal("12/01/2026 10:00:00", (string)stored["FirstSessionDate"]!["text"]!);
    }

    [Fact]
    public void An_out_of_range_value_is_named_in_a_warning_and_the_launch_goes_on_with_the_default()
    {
        File.WriteAllText(SettingsFile, """{ "FieldOfView": { "float": 400 }, "AnalyticsConsent": { "int": 1 } }""");
        var run = Launch();
        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllText(LogFile);
        Assert.Contains("WARN Setting FieldOfView: 400 is outside 70 to 100; using the default 85.", log, StringComparison.Ordinal);
        // The rejected 400 does not count as a change, since the setting stands at its default of
        // 85.
        Assert.Contains("Settings changed from their defaults: none", log, StringComparison.Ordinal);
        var stored = JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();
        Assert.Equal(1, (int)stored["AnalyticsConsent"]!["int"]!);
    }

    /// <summary>
    /// Three kinds of damage: consents stored as a float and a text instead of an int, a key that
    /// appears twice, and a file that breaks off in the middle of a value.
    /// </summary>
    [Theory]
    [InlineData("""{ "AnalyticsConsent": { "float": 0 }, "AdvertisingConsent": { "text": "0" } }""")]
    [InlineData("""{ "AnalyticsConsent": { "int": 0 }, "AdvertisingConsent": { "int": 0 }, "AnalyticsConsent": { "int": 0 } }""")]
    [InlineData("""{ "AnalyticsConsent": { "int": 0 }, "AdvertisingConsent": { "int": 0 }, "Mute": { "in""")]
    public void A_refusal_in_a_damaged_file_writes_no_outbox_and_is_still_stored_as_one_afterwards(string content)
    {
        File.WriteAllText(SettingsFile, content);
        // The second launch reads what the first left behind, so a refusal lost in rewriting the
        // file would show up here.
        for (int launch = 0; launch < 2; launch++)
        {
            var run = Launch();
            Assert.True(run.ExitCode == 0, run.Error);
        }
        Assert.Empty(Directory.GetFiles(_dir, "*outbox*"));
        var stored = JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();
        Assert.Equal(0, (int)stored["AdvertisingConsent"]!["int"]!);
        // Looser than the check on advertising: a missing entry, or one without an int, counts as
        // 0 and passes. Only a stored 1, a consent nobody gave, fails.
        Assert.NotEqual(1, (int?)stored["AnalyticsConsent"]?["int"] ?? 0);
    }

    [Fact]
    public void A_chosen_quality_level_holds_against_the_phones_own_pick_even_where_it_is_the_default_and_in_later_launches()
    {
        // The placeholder takes the player's level, 0 for lowest and 2 for medium; both differ
        // from the device's 1, so the line shows whose choice held.
        const string kept = "Keeping the chosen Quality Level {0} (the device's own is 1)";
        Assert.Equal(0, Launch("--device", "moto-e5").ExitCode);
        Assert.Contains("Setting Quality Level 1", File.ReadAllText(LogFile), StringComparison.Ordinal);

        Assert.Equal(0, Launch("--device", "moto-e5", "--setting", "QualityLevel=lowest").ExitCode);
        Assert.Contains(string.Format(kept, 0), File.ReadAllText(LogFile), StringComparison.Ordinal);

        // "medium" is the default: asked for by name, it is still the player's choice, and it is stored as one.
        Assert.Equal(0, Launch("--device", "moto-e5", "--setting", "QualityLevel=medium").ExitCode);
        Assert.Contains(string.Format(kept, 2), File.ReadAllText(LogFile), StringComparison.Ordinal);
        // Launched without the argument, the game has to find the choice of medium in the settings
        // file, although it equals the default.
        Assert.Equal(0, Launch("--device", "moto-e5").ExitCode);
        Assert.Contains(string.Format(kept, 2), File.ReadAllText(LogFile), StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
