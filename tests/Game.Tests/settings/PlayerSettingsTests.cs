/*
 * Drives the player's settings through a real JSON file in a temporary directory. A test that
 * needs stored values writes the file first, then calls Open, which builds a new store and new
 * settings over the same path; opening again after Save therefore stands for the next launch.
 * Warnings from each opened log gather in one list, which the tests on damaged and conflicting
 * values search.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Tests.Settings;

/// <summary>The player's settings over a real settings file.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-settings-").FullName;
    private readonly List<string> _warnings = new();

    private string FilePath => Path.Combine(_dir, "settings.json");

    private (SettingsStore Store, PlayerSettings Settings) Open()
    {
        var log = new Log { WriteToConsole = false };
        // Attached before the store and the settings are built, so that warnings raised while they
        // are being constructed are caught too.
        log.Logged += e =>
        {
            if (e.Level == LogLevel.Warning) _warnings.Add(e.Message);
        };
        var store = new SettingsStore(FilePath, log);
        return (store, new PlayerSettings(store, log));
    }

    /// <summary>
    /// Each row holds a key, the JSON stored under it and a piece of the warning it must cause.
    /// </summary>
    public static TheoryData<string, string, string> DamagedValues => new()
    {
        { "MasterVolume", """{ "float": 7 }""", "7 is outside 0 to 1" },
        { "MasterVolume", """{ "text": "loud" }""", "not a number" },
        { "Mute", """{ "int": 2 }""", "neither 0 nor 1" },
        { "FieldOfView", """{ "float": 170 }""", "170 is outside 70 to 100" },
        { "StickSide", """{ "text": "Middle" }""", "'Middle' is not one of Left, Right" },
        { "CameraView", """{ "int": 1 }""", "not a text" },
        { "Keys.Pause", """{ "text": "Escape" }""", "Escape keeps its own job" },
        { "Keys.Forward", """{ "text": "W, Up, I" }""", "more than 2 keys" },
        { "Keys.Brake", """{ "text": "Banana" }""", "'Banana' is not a key" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_or_out_of_range_value_falls_back_to_its_default_with_a_warning_and_the_other_keys_stay(string key, string stored, string reason)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay JSON;
        // the stored value goes in unquoted, as JSON of its own.
        File.WriteAllText(FilePath, $$"""
            {
              "AnalyticsConsent": { "int": 0 },
              "AdvertisingConsent": { "int": 1 },
              "FirstSessionDate": { "text": "12/01/2026 10:00:00" },
              "EffectsVolume": { "float": 0.3 },
              "{{key}}": {{stored}}
            }
            """);
        var (store, settings) = Open();

        var setting = settings.Find(key)!;
        Assert.True(setting.IsDefault);
        Assert.Contains(_warnings, w => w.StartsWith($"Setting {key}:", StringComparison.Ordinal) && w.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(0.3f, settings.EffectsVolume.Value);

        // Saving after a change must carry along the entries the settings do not own. Reading with
        // −1 as the fallback tells a lost entry from a stored 0 or 1.
        settings.MasterVolume.Value = 0.5f;
        store.Save();
        var (again, _) = Open();
        Assert.Equal(0, again.ReadInt("AnalyticsConsent", -1));
        Assert.Equal(1, again.ReadInt("AdvertisingConsent", -1));
        Assert.Equal("12/01/2026 10:00:00", again.ReadString("FirstSessionDate"));
        Assert.Equal(0.5f, again.ReadFloat("MasterVolume"));
    }

    [Fact]
    public void A_key_belongs_to_one_action_reserved_keys_are_refused_and_the_stick_takes_a_new_key_at_once()
    {
        var (_, settings) = Open();
        var keys = settings.Keys;
        var stick = keys.StickKeys;

        // R is Restart's key until now: binding it here empties Restart's slot and replaces W in
        // Forward's first slot, while Up stays in the second.
        Assert.True(keys.Bind(GameAction.Forward, 0, Key.R));
        Assert.Equal(Key.None, keys[GameAction.Restart][0]);
        Assert.Equal([Key.R, Key.Up], new[] { keys[GameAction.Forward][0], keys[GameAction.Forward][1] });
        Assert.Contains(new KeyDirection(Key.R, Vector2.UnitY), stick);
        Assert.DoesNotContain(new KeyDirection(Key.W, Vector2.UnitY), stick);
        // The list is updated in place, so a holder that fetched it before the change sees the new
        // key without asking again.
        Assert.Same(stick, keys.StickKeys);

        // Moving a key between the slots of one action leaves it there once.
        Assert.True(keys.Bind(GameAction.Forward, 1, Key.R));
        Assert.Equal([Key.None, Key.R], new[] { keys[GameAction.Forward][0], keys[GameAction.Forward][1] });

        // Key.None is refused as well, so Bind cannot be used to empty a slot.
        foreach (var reserved in new[] { Key.Escape, Key.F3, Key.F5, Key.F9, Key.F12, Key.None })
            Assert.False(keys.Bind(GameAction.Pause, 0, reserved));
        Assert.Equal(Key.P, keys[GameAction.Pause][0]);

        keys.ResetAll();
        Assert.All(keys.Actions, a => Assert.True(a.IsDefault));
        Assert.Equal("none", settings.DescribeChanged());
    }

    [Fact]
    public void A_key_given_to_two_actions_stays_with_one_whether_it_comes_from_the_file_or_the_command_line()
    {
        // In the file the clash goes against Pause: Restart keeps its R, and Pause, with no other
        // key listed, is left with none.
        File.WriteAllText(FilePath, """{ "Keys.Pause": { "text": "R" } }""");
        var (_, settings) = Open();
        var keys = settings.Keys;
        Assert.Equal(Key.R, keys[GameAction.Restart][0]);
        Assert.Equal(Key.None, keys[GameAction.Pause][0]);
        Assert.Contains(_warnings, w => w == "Setting Keys.Pause: R is already the key of Keys.Restart; dropped here.");

        // An assignment wins where the file lost: R is taken from Restart, as Bind would take it.
        Assert.True(settings.TryAssign("Keys.Pause=R, P", out _));
        Assert.Equal(Key.None, keys[GameAction.Restart][0]);
        Assert.Equal([Key.R, Key.P], new[] { keys[GameAction.Pause][0], keys[GameAction.Pause][1] });
    }

    [Fact]
    public void Menu_steps_stay_in_range_and_land_on_whole_steps()
    {
        var (_, settings) = Open();
        // More steps than the range holds, so the value must stop at the end instead of running
        // past it.
        for (int i = 0; i < 30; i++) settings.MasterVolume.Step(-1);
        Assert.Equal(0f, settings.MasterVolume.Value);
        // Three steps up from 0 show 30%, so one step is a tenth.
        for (int i = 0; i < 3; i++) settings.MasterVolume.Step(1);
        Assert.Equal("30%", settings.MasterVolume.Shown);
        for (int i = 0; i < 30; i++) settings.FieldOfView.Step(1);
        Assert.Equal(100f, settings.FieldOfView.Value);
        // A choice wraps round where a number stops: Left, Right, Left again, and one step back
        // from Left is Right.
        settings.StickSide.Step(1);
        settings.StickSide.Step(1);
        Assert.Equal("Left", settings.StickSide.Shown);
        settings.StickSide.Step(-1);
        Assert.True(settings.StickOnRight);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
