using Mudlark.Platform.Messaging;

namespace Mudlark.Game.Framework;

/// <summary>
/// The process-wide message bus of the activity framework. Whoever hosts the framework calls <see cref="Init"/>
/// before any manager's Init; until then (and after <see cref="Discard"/>) publishing does nothing.
/// </summary>
public static class GameEvents
{
    // The messages' field names are given: activity and progress, as the framework's users know them.
#pragma warning disable IDE1006
    public readonly record struct ActivityPrepare(Activity activity);

    public readonly record struct ActivityPrepareComplete(Activity activity);

    public readonly record struct ActivityStart(Activity activity);

    /// <summary>Progress of an activity, on a scale its publisher chooses.</summary>
    public readonly record struct ActivityProgress(Activity activity, float progress);

    public readonly record struct ActivitySatisfied(Activity activity);

    public readonly record struct ActivityComplete(Activity activity);
#pragma warning restore IDE1006

    private static MessageBus? _broker;

    public static bool IsInitialized => _broker != null;

    /// <summary>A fresh bus; one already there is replaced as it is, not disposed.</summary>
    public static void Init() => _broker = new MessageBus();

    public static void Discard()
    {
        _broker?.Dispose();
        _broker = null;
    }

    /// <summary>
    /// Runs the framework's messages through a private bus once (filtered and plain handlers, a publish), so the
    /// first level's managers do not compile the message streams in the frame they start. Safe on any thread: the
    /// process-wide bus is not touched.
    /// </summary>
    public static void WarmUp()
    {
        using var bus = new MessageBus();
        Exercise<ActivityPrepare>(bus);
        Exercise<ActivityPrepareComplete>(bus);
        Exercise<ActivityStart>(bus);
        Exercise<ActivityProgress>(bus);
        Exercise<ActivitySatisfied>(bus);
        Exercise<ActivityComplete>(bus);
    }

    private static void Exercise<T>(MessageBus bus)
    {
        using var filtered = bus.Receive<T>().Filter(_ => true).Handle(_ => { });
        using var plain = bus.Receive<T>().Handle(_ => { });
        bus.Publish(default(T)!);
    }

    public static void Publish<T>(T message) => _broker?.Publish(message);

    /// <summary>The stream of <typeparamref name="T"/> messages, or none before <see cref="Init"/>.</summary>
    public static IObservable<T>? Receive<T>() => _broker?.Receive<T>();
}
