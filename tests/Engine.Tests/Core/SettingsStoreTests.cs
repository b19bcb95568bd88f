/*
 * Checks a key-value store backed by a JSON file: typed values must survive a save and a reload,
 * and unreadable content must be kept under another name while the store starts empty. Each test
 * works in its own temporary directory, and opening a second store on the same path plays the part
 * of the next run. The log is collected into a list so that warnings can be checked as well.
 */
namespace Mudlark.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-settings").FullName;
    private readonly Log _log = new() { WriteToConsole = false };
    private readonly List<LogEntry> _lines = new();

    /// <summary>
    /// Subscribed before a test body opens a store, because the warning is raised while the
    /// constructor reads the file.
    /// </summary>
    public SettingsStoreTests() => _log.Logged += _lines.Add;

    private string FilePath => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Values_survive_a_save_and_keep_their_types()
    {
        var store = new SettingsStore(FilePath, _log);
        store.WriteInt("AnalyticsConsent", 1);
        store.WriteFloat("volume", 0.5f);
        store.WriteString("FirstSessionDate", "2026-12-23");
        store.Save();
        // Once Save has returned, the temporary file beside the target must be gone.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new SettingsStore(FilePath, _log);
        Assert.Equal(1, again.ReadInt("AnalyticsConsent"));
        Assert.Equal(0.5f, again.ReadFloat("volume"));
        Assert.Equal("2026-12-23", again.ReadString("FirstSessionDate"));
        Assert.Equal(7, again.ReadInt("volume", 7)); // a float is not read as an integer
        again.Remove("volume");
        Assert.False(again.Contains("volume"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": {\"weird\": 1}}")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath, _log);
        Assert.False(store.Contains("a"));
        Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("unreadable", StringComparison.Ordinal));
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        // The bytes set aside must still read as the exact original text, even when that text is
        // empty.
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // The store must stay usable after the failure: a new value is written to the same path
        // and read back by a fresh store.
        store.WriteInt("a", 2);
        store.Save();
        Assert.Equal(2, new SettingsStore(FilePath, _log).ReadInt("a"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
