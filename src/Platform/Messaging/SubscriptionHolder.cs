using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Messaging;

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
