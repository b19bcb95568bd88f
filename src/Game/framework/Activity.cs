using Mudlark.Engine.Runtime;
using Mudlark.Platform.Messaging;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Framework;

/// <summary>
/// One unit of gameplay, run through prepared, active and satisfied by the bus's messages. Games derive their
/// activities from it; the <see cref="ActivityManager"/> above it in the scene initialises it.
/// </summary>
public abstract class Activity : Component, ILifeCycle
{
    public ActivityManager.ActivityType activityType;

    private bool _isInitialized;

    public bool IsPrepared { get; private set; }

    public bool IsActive { get; protected set; }

    public bool IsSatisfied { get; protected set; }

    /// <summary>Once only: subscribes to the bus and starts idle.</summary>
    public virtual void Init()
    {
        if (_isInitialized) return;
        SubscribeToGameEvents();
        IsPrepared = false;
        IsActive = false;
        IsSatisfied = false;
        _isInitialized = true;
    }

    /// <summary>
    /// Only the prepared message compares identity; the others act on any activity's message while this one is
    /// in the state named. All of them end with this activity's node.
    /// </summary>
    protected virtual void SubscribeToGameEvents()
    {
        Receive<ActivityPrepareComplete>()!.Filter(m => m.activity == this).Handle(OnActivityPrepared).EndWith(Node);
        Receive<ActivityStart>()!.Filter(_ => IsPrepared).Handle(OnActivityStart).EndWith(Node);
        Receive<ActivityComplete>()!.Filter(_ => IsActive).Handle(OnActivityComplete).EndWith(Node);
        Receive<ActivitySatisfied>()!.Filter(_ => IsActive).Handle(OnActivitySatisfied).EndWith(Node);
    }

    protected virtual void OnActivityPrepared(ActivityPrepareComplete data)
    {
    }

    protected virtual void OnActivityStart(ActivityStart data)
    {
        IsActive = true;
        IsSatisfied = false;
    }

    protected virtual void OnActivityComplete(ActivityComplete data)
    {
        IsSatisfied = false;
        IsPrepared = false;
        IsActive = false;
    }

    protected virtual void OnActivitySatisfied(ActivitySatisfied data) => IsSatisfied = true;

    public virtual void Prepare() => SetActivityPrepared(true);

    protected virtual void SetActivityPrepared(bool prep)
    {
        IsPrepared = prep;
        if (prep) Publish(new ActivityPrepareComplete(this));
    }

    public virtual void Discard() => Engine.Log.Warning("Activity Discard: Activity doesn't really need to be discarded.", this);
}
