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
