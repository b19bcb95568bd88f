/*
 * Tests of the analytics kit and of the outbox file it writes, which holds one JSON event per
 * line. Two tests go through the kit and dispose it before they look at the file; the others drive
 * the outbox directly. They cover a torn last line, the size cap and a path that is a symbolic
 * link. Started numbers its events through LevelStartCount, so a test can tell from the parsed
 * file which events survived and in what order.
 */
using System.Text;
using Mudlark.Engine.Runtime;
using Mudlark.Platform.Analytics;

namespace Mudlark.Platform.Tests;

public sealed class AnalyticsOutboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-outbox").FullName;
    private readonly Log _log = new() { WriteToConsole = false };
    private readonly List<LogEntry> _lines = new();

    public AnalyticsOutboxTests() => _log.Logged += _lines.Add;

    private static string Started(int count) =>
        AnalyticsOutbox.Format("level_started", new Dictionary<string, object> { ["LevelStartCount"] = count }, DateTime.UtcNow);

    [Fact]
    public async Task Events_arrive_as_one_line_each_in_order()
    {
        var kit = new AnalyticsKit(_dir, _log);
        kit.LevelStarted(new Dictionary<string, object> { ["LevelStartCount"] = 1 });
        kit.LevelCompleted(new Dictionary<string, object> { ["LevelCompletedCount"] = 1 });
        kit.LevelStarted(new Dictionary<string, object> { ["LevelStartCount"] = 2 });
        // Disposal is awaited before the file is read, so that the kit is finished with its outbox
        // by then.
        await kit.DisposeAsync();

        var events = AnalyticsOutbox.ReadAll(kit.OutboxPath);
        Assert.Equal(["level_started", "level_completed", "level_started"], events.Select(e => e.Event));
        Assert.Equal(2, events[2].Parameters["LevelStartCount"]!.GetValue<int>());
        // Every recorded event also leaves one log line, three here.
        Assert.Equal(3, _lines.Count(l => l.Message.StartsWith("Analytics:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Without_consent_nothing_is_recorded()
    {
        var kit = new AnalyticsKit(_dir, _log, consented: false);
        kit.LevelStarted(new Dictionary<string, object> { ["LevelStartCount"] = 1 });
        kit.LevelCompleted(new Dictionary<string, object> { ["LevelCompletedCount"] = 1 });
        await kit.DisposeAsync();

        // Refused consent means no file at all, not an empty one.
        Assert.False(File.Exists(kit.OutboxPath));
        Assert.DoesNotContain(_lines, l => l.Message.StartsWith("Analytics: level", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, "{\"event\":\"level_compl")] // a line cut short by a crash
    [InlineData(2, "x")]
    [InlineData(0, "{\"event\":")] // nothing but a torn line
    [InlineData(3, null)] // a torn tail longer than one read of the tail
    public void A_torn_tail_is_cut_at_the_last_newline_and_said_so_and_later_lines_stay_readable(int completeLines, string? tail)
    {
        // Null stands for a tail too long to write in the attribute: 200,000 bytes without a
        // newline, so the search for the last newline has to go back through several reads.
        tail ??= new string('y', 200_000);
        var outbox = new AnalyticsOutbox(Path.Combine(_dir, "outbox.jsonl"), _log);
        for (int i = 1; i <= completeLines; i++) outbox.Append(Started(i));
        // Written behind the outbox's back, without a newline and without a byte order mark, so
        // the tail is exactly as many bytes as the warning must report.
        File.AppendAllText(outbox.FilePath, tail, new UTF8Encoding(false));
        // Reading alone already skips the torn line; the file itself is repaired by the next
        // append.
        Assert.Equal(completeLines, AnalyticsOutbox.ReadAll(outbox.FilePath).Count);

        // The append has to cut the tail first, or the new event would be glued to the torn text
        // and lost with it. With two complete lines the file then reads 1, 2, 99; with none, just
        // 99.
        outbox.Append(Started(99));
        var events = AnalyticsOutbox.ReadAll(outbox.FilePath);
        Assert.Equal(Enumerable.Range(1, completeLines).Append(99), events.Select(e => e.Parameters["LevelStartCount"]!.GetValue<int>()));
        Assert.EndsWith("\n", File.ReadAllText(outbox.FilePath), StringComparison.Ordinal);
        var warning = Assert.Single(_lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"dropped its last {Encoding.UTF8.GetByteCount(tail)} bytes", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_whole_outbox_is_left_as_it_is_and_nothing_is_said()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir, "outbox.jsonl"), _log);
        outbox.Append(Started(1));
        outbox.Append(Started(2));
        Assert.Equal(2, AnalyticsOutbox.ReadAll(outbox.FilePath).Count);
        // Guards against the repair running, or warning, on a file that ends properly in a
        // newline.
        Assert.DoesNotContain(_lines, l => l.Level != LogLevel.Info);
    }

    public static TheoryData<string, int> Overflows => new()
    {
        // what was there, and how many events
        { "events of this version", 400 },
        { "an earlier version's outbox far over the cap", 20_000 },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void A_full_outbox_drops_its_oldest_events_counts_them_and_warns_once(string what, int before)
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir, "outbox.jsonl"), _log) { MaxBytes = 8 * 1024 };
        // The old events are written straight to the file, past the cap that Append enforces, so
        // the first append already meets a file that is too large.
        File.WriteAllText(outbox.FilePath, string.Concat(Enumerable.Range(1, before).Select(i => Started(i) + "\n")));
        // Numbers from 100,001 up lie above every earlier one, so ascending order in the result
        // means file order and the last must be 100,300.
        for (int i = 1; i <= 300; i++) outbox.Append(Started(100_000 + i));

        var events = AnalyticsOutbox.ReadAll(outbox.FilePath).Select(e => e.Parameters["LevelStartCount"]!.GetValue<int>()).ToList();
        Assert.True(new FileInfo(outbox.FilePath).Length <= outbox.MaxBytes, what);
        // The newest are kept, in order and whole; every one gone is counted.
        Assert.Equal(100_300, events[^1]);
        Assert.Equal(events.Order(), events);
        // Nothing may vanish uncounted: with 400 earlier events, the kept and the dropped ones
        // must add up to 700.
        Assert.Equal(before + 300, events.Count + outbox.DroppedEvents);
        // The cap goes on being met during the 300 appends, but the log gets a single warning
        // about it.
        Assert.Single(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("reached its cap", StringComparison.Ordinal));
        // No temporary file may be left beside the outbox.
        Assert.False(File.Exists(outbox.FilePath + ".tmp"));
    }

    [Fact]
    public void An_outbox_that_is_a_link_is_not_written_through()
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        string target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "keep");
        var outbox = new AnalyticsOutbox(Path.Combine(_dir, "outbox.jsonl"), _log);
        File.CreateSymbolicLink(outbox.FilePath, target);
        // The append fails loudly rather than following the link, and the target's text stays as
        // it was.
        var refused = Assert.Throws<IOException>(() => outbox.Append(Started(1)));
        Assert.Contains("symbolic link", refused.Message, StringComparison.Ordinal);
        Assert.Equal("keep", File.ReadAllText(target));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
