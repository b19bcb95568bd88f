using System.Reactive.Linq;
using System.Reactive.Subjects;

namespace Mudlark.Platform.Messaging;

/// <summary>
/// A typed message broker: one stream per message type. Publishing hands the message to every handler of that
/// type at once, on the calling thread, in the order the handlers subscribed; a handler that publishes in turn
/// has its message delivered completely first. Nothing is kept for later subscribers.
/// </summary>
public sealed class MessageBus : IDisposable
{
    private readonly Dictionary<Type, IStream> _streams = new();

    public bool IsDisposed { get; private set; }

    public void Publish<T>(T message)
    {
        if (IsDisposed) return;
        // A type nobody has asked for has no stream yet: the message reaches nobody.
        if (_streams.TryGetValue(typeof(T), out var stream)) ((Stream<T>)stream).Subject.OnNext(message);
    }

    /// <summary>The stream of messages of type <typeparamref name="T"/>; empty once the bus is disposed.</summary>
    public IObservable<T> Receive<T>()
    {
        if (IsDisposed) return Observable.Empty<T>();
        if (!_streams.TryGetValue(typeof(T), out var stream)) _streams[typeof(T)] = stream = new Stream<T>();
        return ((Stream<T>)stream).Subject;
    }

    /// <summary>Ends every stream: their subscriptions are released and hear nothing more.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Completed rather than disposed: a stream someone still holds takes late subscribers quietly.
        foreach (var stream in _streams.Values) stream.Complete();
        _streams.Clear();
    }

    private interface IStream
    {
        void Complete();
    }

    private sealed class Stream<T> : IStream
    {
        public readonly Subject<T> Subject = new();

        public void Complete() => Subject.OnCompleted();
    }
}
