using System.Threading.Channels;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Analytics;

/// <summary>
/// Appends lines to an outbox on a background writer, so the game never waits on the disk. The file is made
/// only when the first line comes.
/// </summary>
public sealed class OutboxWriter : IAsyncDisposable
{
    private readonly Channel<string> _queue = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly Log _log;

    public OutboxWriter(string path, Log log)
    {
        _log = log;
        Outbox = new AnalyticsOutbox(path, log);
        _writer = Task.Run(WriteLoop);
    }

    public AnalyticsOutbox Outbox { get; }

    public void Enqueue(string jsonLine) => _queue.Writer.TryWrite(jsonLine);

    private async Task WriteLoop()
    {
        await foreach (var line in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try { Outbox.Append(line); }
            catch (IOException e) { _log.Error($"Outbox {Outbox.FilePath} could not be written: {e.Message}"); }
            catch (UnauthorizedAccessException e) { _log.Error($"Outbox {Outbox.FilePath} could not be written: {e.Message}"); }
        }
    }

    /// <summary>Waits until everything enqueued so far is on disk.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        if (Outbox.DroppedEvents > 0)
            _log.Info($"Outbox {Outbox.FilePath}: {Outbox.DroppedEvents} of its oldest events were dropped this run to keep it under {Outbox.MaxBytes} bytes.");
    }
}
