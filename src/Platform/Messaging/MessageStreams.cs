using System.Reactive.Linq;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Messaging;

/// <summary>The stream operations a bus's users need: filtering, handlers and subscriptions that end with a node.</summary>
public static class MessageStreams
{
    /// <summary>
    /// The messages <paramref name="predicate"/> lets through. A predicate that throws is logged and lets that
    /// message by; the subscription stays (the stream's own filter would end it for good).
    /// </summary>
    public static IObservable<T> Filter<T>(this IObservable<T> stream, Func<T, bool> predicate) =>
        stream.Where(message =>
        {
            try { return predicate(message); }
            catch (Exception e)
            {
                Report(e, predicate);
                return false;
            }
        });

    /// <summary>
    /// Runs <paramref name="handler"/> for each message; dispose the result to stop. A handler that throws is logged
    /// with its owner; the other handlers of that message and its own later messages are delivered as usual.
    /// </summary>
    public static IDisposable Handle<T>(this IObservable<T> stream, Action<T> handler) =>
        stream.Subscribe(message =>
        {
            try { handler(message); }
            catch (Exception e) { Report(e, handler); }
        });

    // The owner is the component whose method handles the message; a lambda's closure names no component.
    private static void Report(Exception e, Delegate handler) =>
        GameEngine.CurrentOrNull?.Log.Exception(e, handler.Target as Component ?? (object)$"{handler.Method.DeclaringType?.Name}.{handler.Method.Name}");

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
