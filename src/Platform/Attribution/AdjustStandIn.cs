using Mudlark.Engine.Runtime;
using Mudlark.Platform.Analytics;

namespace Mudlark.Platform.Attribution;

/// <summary>
/// The stand-in for the Adjust attribution client: start-up, sessions and events with callback values, each
/// written as a JSON line to its own outbox in the data folder, never sent anywhere. The app token stays in memory.
/// </summary>
public sealed class AdjustStandIn : IAsyncDisposable
{
    public const string OutboxFileName = "adjust-outbox.jsonl";

    private readonly Log _log;
    private readonly OutboxWriter _outbox;
    private AdjustSetup? _setup;

    public AdjustStandIn(string dataDir, Log log)
    {
        _log = log;
        _outbox = new OutboxWriter(Path.Combine(dataDir, OutboxFileName), log);
    }

    public string OutboxPath => _outbox.Outbox.FilePath;

    public bool IsStarted => _setup != null;

    public void Start(AdjustSetup setup)
    {
        _setup = setup;
        _log.Info($"Adjust: starting ({setup})");
        Write("start", new Dictionary<string, object>
        {
            ["environment"] = setup.Environment.ToString().ToLowerInvariant(),
            ["send_in_background"] = setup.SendInBackground,
        });
    }

    /// <summary>The client's component in the scene reports each session it sees begin.</summary>
    public void SessionBegan()
    {
        if (IsStarted) Write("session", new Dictionary<string, object>());
    }

    public void Track(TrackedEvent e)
    {
        if (!IsStarted)
        {
            _log.Warning($"Adjust: event {e.Token} dropped, the client is not started.");
            return;
        }
        var parameters = new Dictionary<string, object> { ["token"] = e.Token };
        foreach (var (k, v) in e.CallbackValues) parameters["callback." + k] = v;
        Write("event", parameters);
    }

    private void Write(string eventName, Dictionary<string, object> parameters)
    {
        if (_setup is { LogLevel: <= LogLevel.Info }) _log.Info($"Adjust: {eventName}");
        _outbox.Enqueue(AnalyticsOutbox.Format(eventName, parameters, DateTime.UtcNow));
    }

    public ValueTask DisposeAsync() => _outbox.DisposeAsync();
}
