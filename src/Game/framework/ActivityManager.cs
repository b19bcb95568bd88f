using Mudlark.Engine.Runtime;
using Mudlark.Platform.Messaging;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Framework;

/// <summary>
/// Finds the activities below it, initialises them, turns preparation requests into prepared and started
/// activities and tracks the current one.
/// </summary>
public class ActivityManager : Singleton<ActivityManager>, ILifeCycle
{
    /// <summary>Kinds of activity; games add their own values next to <see cref="None"/>.</summary>
    public enum ActivityType
    {
        None = 0,
    }

    public const string BusyError =
        "Activity cannot be prepared, either CurrentActivity is not null or cannot prepare Activity while CurrentActivity is not null.";

    public const string UnregisteredError =
        "UnregisteredActivity Error: This happens when an unregistered activity was scheduled to prepare. Make sure ActivityManager.GetAllActivities() is executed before preparing any Activity.\n";

    public bool canPrepareWhileActive;

    private bool _isActivitiesInitialized;

    public Activity[]? Activities { get; private set; }

    public Activity? CurrentActivity { get; private set; }

    /// <summary>Runs once, after <see cref="GameEvents.Init"/>.</summary>
    public virtual void Init()
    {
        InitializeSingleton(this, true);
        GetAllActivities();
        InitializeActivities();
        // These last as long as the bus.
        Receive<ActivityPrepare>()!.Handle(OnPrepareRequested);
        Receive<ActivityStart>()!.Handle(m => CurrentActivity = m.activity);
        Receive<ActivityComplete>()!.Handle(_ => CurrentActivity = null);
        Receive<ActivityPrepareComplete>()!.Handle(OnActivityPrepareComplete);
    }

    /// <summary>Registers the activities on active nodes from here down, in hierarchy order.</summary>
    public void GetAllActivities()
    {
        var found = new List<Activity>();
        if (Node.IsLive) Node.FindAllInSubtree(found);
        Activities = found.ToArray();
        CurrentActivity = null;
    }

    public void InitializeActivities()
    {
        if (_isActivitiesInitialized) return;
        foreach (var activity in Activities ?? []) activity.Init();
        _isActivitiesInitialized = true;
    }

    public void OnActivityPrepareComplete(ActivityPrepareComplete data) => Publish(new ActivityStart(data.activity));

    /// <summary>The first registered activity whose class is exactly <typeparamref name="T"/> (not derived from it).</summary>
    public static T? GetActivityOfType<T>() where T : Activity
    {
        foreach (var activity in Instance?.Activities ?? [])
            if (activity.GetType() == typeof(T)) return (T)activity;
        return null;
    }

    public override void DestroySingleton()
    {
        base.DestroySingleton();
        Activities = null;
    }

    public virtual void Discard()
    {
    }

    /// <summary>The message names a kind of activity: the registered one of that exact class is prepared.</summary>
    private void OnPrepareRequested(ActivityPrepare data)
    {
        if (!canPrepareWhileActive && CurrentActivity != null)
        {
            Engine.Log.Error(BusyError, this);
            return;
        }
        var kind = data.activity.GetType();
        foreach (var activity in Activities ?? [])
        {
            if (activity.GetType() != kind) continue;
            activity.Prepare();
            return;
        }
        Engine.Log.Error(UnregisteredError, this);
    }
}
