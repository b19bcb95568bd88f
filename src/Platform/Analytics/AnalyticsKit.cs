using System.Threading.Channels;
using Mudlark.Engine;

namespace Mudlark.Platform;

/// <summary>
/// The publisher's analytics kit: takes level-started and level-completed events, logs them and appends them
/// to the outbox on a background writer, so the game never waits on the disk.
/// </summary>
public sealed class AnalyticsKit : IAsyncDisposable
{
    public const string LevelStartedEvent = "level_started";
    public const string LevelCompletedEvent = "level_completed";
    public const string OutboxFileName = "analytics-outbox.jsonl";

    private readonly Channel<string> _queue = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly Log _log;

    public AnalyticsKit(string dataDir, Log log)
    {
        _log = log;
        Outbox = new AnalyticsOutbox(Path.Combine(dataDir, OutboxFileName), log);
        _writer = Task.Run(WriteLoop);
    }

    /// <summary>The kit of the running game; absent outside a game run (tests, benchmarks, the proving ground).</summary>
    public static AnalyticsKit? Instance { get; set; }

    public AnalyticsOutbox Outbox { get; }

    public void LevelStarted(IReadOnlyDictionary<string, object> parameters) => Send(LevelStartedEvent, parameters);

    public void LevelCompleted(IReadOnlyDictionary<string, object> parameters) => Send(LevelCompletedEvent, parameters);

    private void Send(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        string line = AnalyticsOutbox.Format(eventName, parameters, DateTime.UtcNow);
        _log.Info($"Analytics: {eventName} {line}");
        _queue.Writer.TryWrite(line);
    }

    private async Task WriteLoop()
    {
        await foreach (var line in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try { Outbox.Append(line); }
            catch (IOException e) { _log.Error($"Analytics outbox {Outbox.FilePath} could not be written: {e.Message}"); }
            catch (UnauthorizedAccessException e) { _log.Error($"Analytics outbox {Outbox.FilePath} could not be written: {e.Message}"); }
        }
    }

    /// <summary>Waits until everything sent so far is on disk.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
    }
}
