/*
 * Checks that the settings store keeps values across runs, saves what it can out of damaged files,
 * and leaves alone whatever it cannot read. A second run is played by opening another
 * SettingsStore on the same path, so the values must come from disk. Reading happens in the
 * constructor: a damaged file is moved aside there under a "corrupt-" name and a warning is
 * logged. Save writes through a ".tmp" file beside the settings file. The tests therefore look at
 * three things: the store's values, the files in the folder and the collected log lines.
 */
using System.Runtime.Versioning;
using Mudlark.Engine.Runtime;
using Mudlark.TestSupport;

namespace Mudlark.Engine.Tests.Runtime;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each has its own folder and
    /// its own log lines.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-settings").FullName;
    private readonly Log _log = new() { WriteToConsole = false };
    private readonly List<LogEntry> _lines = new();

    public SettingsStoreTests() => _log.Logged += _lines.Add;

    private string FilePath => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Values_survive_a_save_and_keep_their_types()
    {
        var store = new SettingsStore(FilePath, _log);
        store.WriteInt("AnalyticsConsent", 1);
        store.WriteFloat("volume", 0.5f);
        store.WriteString("FirstSessionDate", "2026-12-23");
        Assert.True(store.Save());
        // The temporary file must be gone after a successful save.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new SettingsStore(FilePath, _log);
        Assert.Equal(1, again.ReadInt("AnalyticsConsent"));
        Assert.Equal(0.5f, again.ReadFloat("volume"));
        Assert.Equal("2026-12-23", again.ReadString("FirstSessionDate"));
        Assert.Equal(7, again.ReadInt("volume", 7)); // a float is not read as an integer
        again.Remove("volume");
        Assert.False(again.Contains("volume"));
    }

    /// <summary>
    /// None of these holds an entry worth keeping. Of a duplicate key neither value wins, and an
    /// oversized file is refused as a whole although each of its entries is valid.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{ not json",
        "[1, 2, 3]",
        "{\"a\": {\"weird\": 1}}",
        "",
        "{\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}", // a duplicate key
        "{\"a\": {\"int\": 1.5}}",
        // Valid, but far over the size a settings file may have.
        "{" + string.Join(",", Enumerable.Range(0, 60_000).Select(i => $"\"k{i}\": {{\"int\": {i}}}")) + "}",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath, _log);
        Assert.False(store.Contains("a"));
        // Matters for the oversized file, which has no key "a" but would have "k1" if it were
        // read.
        Assert.False(store.Contains("k1"));
        Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("unreadable", StringComparison.Ordinal));
        // The ending of the name varies, so the file is found by pattern.
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // The store stays usable after the damage, and saving puts a new file at the usual path.
        store.WriteInt("a", 2);
        store.Save();
        Assert.Equal(2, new SettingsStore(FilePath, _log).ReadInt("a"));
    }

    /// <summary>
    /// Each text holds a whole entry "keep" with the value 3 and something wrong around "a"; the
    /// first string only names the case. The float 1e39 is above the largest float, about 3.4e38.
    /// With the key given twice, the first "a" reads well and has to be taken back when the second
    /// turns up.
    /// </summary>
    public static TheoryData<string, string> PartlyDamagedFiles => new()
    {
        { "cut short", """{"keep": {"int": 3}, "a": {"in""" },
        { "a number of the wrong kind", """{"keep": {"int": 3}, "a": {"int": 1.5}}""" },
        { "a text for a number", """{"keep": {"int": 3}, "a": {"int": "1"}}""" },
        { "a float out of range", """{"keep": {"int": 3}, "a": {"float": 1e39}}""" },
        { "two kinds at once", """{"keep": {"int": 3}, "a": {"int": 1, "text": "1"}}""" },
        { "a key given twice", """{"a": {"int": 0}, "keep": {"int": 3}, "a": {"int": 1}}""" },
        { "not an entry", """{"keep": {"int": 3}, "a": 1}""" },
        { "something after the object", """{"keep": {"int": 3}} {"a": {"int": 1}}""" },
    };

    [Theory]
    [MemberData(nameof(PartlyDamagedFiles))]
    public void A_damaged_file_keeps_every_entry_that_reads_whole_and_writes_them_back(string what, string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath, _log);
        Assert.True(store.WasDamaged, what);
        Assert.Equal(3, store.ReadInt("keep"));
        Assert.False(store.Contains("a"), what);
        // Exactly one warning, and its count of 1 shows that the rejected "a" was not counted as
        // kept.
        var warning = Assert.Single(_lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("keeping the 1 entries", warning.Message, StringComparison.Ordinal);
        // The file set aside holds the full damaged text, including the parts that could not be
        // kept.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"))));

        // Saved without a change of its own: the next run finds what could be kept, not nothing.
        store.Save();
        var again = new SettingsStore(FilePath, _log);
        Assert.False(again.WasDamaged);
        Assert.Equal(3, again.ReadInt("keep"));
    }

    [Fact]
    public void A_damaged_entry_is_named_among_the_damaged_keys_and_a_clean_file_has_none()
    {
        // The entry is well formed JSON, but its text value is a number, so only this key is
        // reported.
        File.WriteAllText(FilePath, """{"keep": {"int": 3}, "a": {"text": 5}}""");
        Assert.Equal(["a"], new SettingsStore(FilePath, _log).DamagedKeys);
        File.WriteAllText(FilePath, """{"keep": {"int": 3}}""");
        var clean = new SettingsStore(FilePath, _log);
        Assert.Empty(clean.DamagedKeys);
        Assert.False(clean.WasDamaged);
    }

    /// <summary>
    /// These names are turned into file system objects by the test's switch, where "dangling link"
    /// is the default branch: a new name without a case of its own would be tested as a dangling
    /// link.
    /// </summary>
    public static TheoryData<string> NoRegularFiles => OperatingSystem.IsWindows() ? new() : new() { "fifo", "link to a file", "link to /dev/zero", "dangling link" };

    [Theory]
    [MemberData(nameof(NoRegularFiles))]
    [UnsupportedOSPlatform("windows")]
    public async Task A_pipe_a_device_or_a_link_is_never_read_or_written_through(string kind)
    {
        // What the link leads to. If it were read the store would contain "a", and if it were
        // written through this text would change.
        string target = Path.Combine(_dir, "elsewhere.json");
        File.WriteAllText(target, """{"a": {"int": 5}}""");
        switch (kind)
        {
            case "fifo": HostileFiles.MakeFifo(FilePath); break;
            case "link to a file": File.CreateSymbolicLink(FilePath, target); break;
            case "link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            default: File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "nowhere")); break;
        }
        // A read that blocks (a pipe with no writer) or never ends (/dev/zero) fails the test instead of hanging it.
        var opened = Task.Run(() => new SettingsStore(FilePath, _log));
        Assert.True(await Task.WhenAny(opened, Task.Delay(TimeSpan.FromSeconds(20))) == opened, $"{kind}: opening the store hung");
        // Already finished at this point; awaiting it brings out an exception thrown by the
        // constructor.
        var store = await opened;
        Assert.False(store.Contains("a"));
        store.WriteInt("b", 1);
        // The result is not checked, since the test is about where the save writes and not whether
        // it succeeds.
        store.Save();
        Assert.Equal("""{"a": {"int": 5}}""", File.ReadAllText(target));
        Assert.False(Path.Exists(Path.Combine(_dir, "nowhere")), "a save followed the dangling link");
        // A dangling link has nothing behind it to read, so no warning is asked for there.
        if (kind != "dangling link")
            Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_keeps_nothing_on_disk_says_so()
    {
        // Without a path the store holds its values in memory only, and Save must answer false.
        var nowhere = new SettingsStore(null, _log);
        nowhere.WriteInt("AnalyticsConsent", 0);
        Assert.False(nowhere.Save());

        // A folder stands where the temporary file must go: the write fails and the old file stays.
        var store = new SettingsStore(FilePath, _log);
        store.WriteInt("AnalyticsConsent", 1);
        Assert.True(store.Save());
        store.WriteInt("AnalyticsConsent", 0);
        // The inner folder makes the ".tmp" folder non-empty, so it can neither be opened as a
        // file nor removed by a plain delete.
        Directory.CreateDirectory(FilePath + ".tmp/in the way");
        Assert.False(store.Save());
        Assert.Contains(_lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved", StringComparison.Ordinal));
        // The new value 0 never reached the disk. The settings file still holds the 1 from the
        // first save because the write failed before it was replaced.
        Assert.Equal(1, new SettingsStore(FilePath, _log).ReadInt("AnalyticsConsent"));
    }

    [Fact]
    public void Damaged_files_in_the_same_second_are_all_kept_aside()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, $"damaged {i}");
            // Opening the store is enough to move the file aside, which frees the path for the
            // next round. The rounds follow so quickly that a name built from the second alone
            // would clash.
            _ = new SettingsStore(FilePath, _log);
        }
        // Sorted by content, as the directory listing promises no order.
        var kept = Directory.GetFiles(_dir, "settings.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["damaged 0", "damaged 1", "damaged 2"], kept);
    }

    /// <summary>
    /// Permission bits do not hold back root, so this needs an ordinary user.
    /// </summary>
    [UnprivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_that_cannot_be_read_is_left_in_place_and_not_written_over()
    {
        const string content = "{\"a\": {\"int\": 5}}";
        File.WriteAllText(FilePath, content);
        // Only the file is closed off. The folder stays writable, so moving the file aside or
        // renaming a new one over it would still work, and the store has to refrain from both by
        // itself.
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        try
        {
            var store = new SettingsStore(FilePath, _log);
            Assert.False(store.Contains("a"));
            Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read", StringComparison.Ordinal));
            store.WriteInt("a", 6);
            store.Save();
            Assert.Equal([FilePath], Directory.GetFiles(_dir)); // nothing moved aside, no temporary left
        }
        finally
        {
            // Gives access back even when an assertion failed; the comparison below needs it to
            // read the file.
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Runs after each test case and also removes files set aside and the folders the tests
    /// created.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
