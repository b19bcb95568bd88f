using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Analytics;

/// <summary>
/// The publisher's analytics kit: takes level-started and level-completed events, logs them and appends them
/// to the outbox on a background writer, so the game never waits on the disk. Without the player's consent it
/// records nothing.
/// </summary>
public sealed class AnalyticsKit : IAsyncDisposable
{
    public const string LevelStartedEvent = "level_started";
    public const string LevelCompletedEvent = "level_completed";
    public const string OutboxFileName = "analytics-outbox.jsonl";

    private readonly OutboxWriter? _writer;
    private readonly Log _log;

    public AnalyticsKit(string dataDir, Log log, bool consented = true)
    {
        _log = log;
        OutboxPath = Path.Combine(dataDir, OutboxFileName);
        if (consented) _writer = new OutboxWriter(OutboxPath, log);
        else log.Info("Analytics: the player said no; level events are not recorded.");
    }

    public string OutboxPath { get; }

    /// <summary>The kit of the running game; absent outside a game run (tests, benchmarks, the proving ground).</summary>
    public static AnalyticsKit? Instance { get; set; }

    public void LevelStarted(IReadOnlyDictionary<string, object> parameters) => Send(LevelStartedEvent, parameters);

    public void LevelCompleted(IReadOnlyDictionary<string, object> parameters) => Send(LevelCompletedEvent, parameters);

    private void Send(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (_writer == null) return;
        string line = AnalyticsOutbox.Format(eventName, parameters, DateTime.UtcNow);
        _log.Info($"Analytics: {eventName} {line}");
        _writer.Enqueue(line);
    }

    /// <summary>Waits until everything sent so far is on disk.</summary>
    public ValueTask DisposeAsync() => _writer?.DisposeAsync() ?? ValueTask.CompletedTask;
}
