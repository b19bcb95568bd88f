using System.Text;
using Mudlark.Engine;

namespace Mudlark.Platform.Tests;

public sealed class AnalyticsOutboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-outbox").FullName;

    [Fact]
    public async Task Events_arrive_as_one_line_each_in_order()
    {
        var log = new Log { WriteToConsole = false };
        var info = new List<string>();
        log.Logged += e => info.Add(e.Message);
        var kit = new AnalyticsKit(_dir, log);
        kit.LevelStarted(new Dictionary<string, object> { ["LevelStartCount"] = 1 });
        kit.LevelCompleted(new Dictionary<string, object> { ["LevelCompletedCount"] = 1 });
        kit.LevelStarted(new Dictionary<string, object> { ["LevelStartCount"] = 2 });
        await kit.DisposeAsync();

        var events = AnalyticsOutbox.ReadAll(kit.Outbox.FilePath);
        Assert.Equal(["level_started", "level_completed", "level_started"], events.Select(e => e.Event));
        Assert.Equal(2, events[2].Parameters["LevelStartCount"]!.GetValue<int>());
        Assert.Equal(3, info.Count(m => m.StartsWith("Analytics:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_is_dropped_and_later_lines_stay_readable()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir, "outbox.jsonl"));
        outbox.Append(AnalyticsOutbox.Format("level_started", new Dictionary<string, object> { ["LevelStartCount"] = 1 }, DateTime.UtcNow));
        File.AppendAllText(outbox.FilePath, "{\"event\":\"level_compl", Encoding.UTF8); // the crash
        Assert.Single(AnalyticsOutbox.ReadAll(outbox.FilePath));

        outbox.Append(AnalyticsOutbox.Format("level_started", new Dictionary<string, object> { ["LevelStartCount"] = 2 }, DateTime.UtcNow));
        var events = AnalyticsOutbox.ReadAll(outbox.FilePath);
        Assert.Equal([1, 2], events.Select(e => e.Parameters["LevelStartCount"]!.GetValue<int>()));
        Assert.EndsWith("\n", File.ReadAllText(outbox.FilePath), StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
