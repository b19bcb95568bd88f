using System.Reactive.Linq;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Messaging;

/// <summary>The stream operations a bus's users need: filtering, handlers and subscriptions that end with a node.</summary>
public static class MessageStreams
{
    public static IObservable<T> Filter<T>(this IObservable<T> stream, Func<T, bool> predicate) => stream.Where(predicate);

    /// <summary>Runs <paramref name="handler"/> for each message; dispose the result to stop.</summary>
    public static IDisposable Handle<T>(this IObservable<T> stream, Action<T> handler) => stream.Subscribe(handler);

    /// <summary>Disposes the subscription when <paramref name="owner"/> is destroyed.</summary>
    public static IDisposable EndWith(this IDisposable subscription, Node owner)
    {
        if (owner.IsDestroyed)
        {
            subscription.Dispose();
            return subscription;
        }
        var holder = owner.Get<SubscriptionHolder>() ?? owner.Add<SubscriptionHolder>();
        holder.Keep(subscription);
        return subscription;
    }
}

/// <summary>Keeps a node's bus subscriptions and releases them when the node is destroyed.</summary>
public sealed class SubscriptionHolder : Component
{
    private readonly List<IDisposable> _subscriptions = new();

    public int Count => _subscriptions.Count;

    internal void Keep(IDisposable subscription) => _subscriptions.Add(subscription);

    protected override void OnDestroyed()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }
}
