using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Messaging;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Framework;

/// <summary>
/// Shows its view while an activity of its type runs, and hands that type's satisfied and progress messages to
/// derived controllers.
/// </summary>
public abstract class Controller : Component, ILifeCycle
{
    [Stored] private View? view;
    [Stored] protected ActivityManager.ActivityType forActivity;

    protected View View => view!;

    /// <summary>Hides the view (when there is one) and subscribes.</summary>
    public virtual void Init()
    {
        view?.BG?.SetActivation(false);
        SubscribeToGameEvents();
    }

    public virtual void Discard()
    {
    }

    /// <summary>Each handler hears only messages of this controller's activity type; they last as long as the bus.</summary>
    protected virtual void SubscribeToGameEvents()
    {
        Receive<ActivityStart>()!.Filter(m => m.activity.activityType == forActivity).Handle(OnActivityStart);
        Receive<ActivityComplete>()!.Filter(m => m.activity.activityType == forActivity).Handle(OnActivityComplete);
        Receive<ActivitySatisfied>()!.Filter(m => m.activity.activityType == forActivity).Handle(OnActivitySatisfied);
        Receive<ActivityProgress>()!.Filter(m => m.activity.activityType == forActivity).Handle(OnActivityProgress);
    }

    protected virtual void OnActivityStart(ActivityStart data) => view!.Show();

    protected virtual void OnActivityComplete(ActivityComplete data) => view!.Hide();

    protected virtual void OnActivitySatisfied(ActivitySatisfied data)
    {
    }

    protected virtual void OnActivityProgress(ActivityProgress data)
    {
    }

    public virtual void ShowView(bool state) => view!.BG!.SetActivation(state);

    protected void SetView(View view) => this.view = view;
}
