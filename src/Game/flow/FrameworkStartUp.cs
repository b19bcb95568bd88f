using Mudlark.Engine.Runtime;
using Mudlark.Game.Framework;

namespace Mudlark.Game.Flow;

/// <summary>
/// Hosts the activity framework for one level scene: a fresh bus first, then the activity manager, then the
/// UI controllers, so controllers hear each message after the activities have acted on it. The bus goes with
/// the scene: subscriptions of a scene that is gone must not hear the next run's messages.
/// </summary>
public sealed class FrameworkStartUp : Component
{
    public ActivityManager? activities;
    public UIControllerManager? controllers;

    protected override void OnCreate()
    {
        GameEvents.Init();
        activities?.Init();
        controllers?.Init();
    }

    protected override void OnDestroyed()
    {
        if (activities != null && ActivityManager.Instance == activities) activities.DestroySingleton();
        if (controllers != null && UIControllerManager.Instance == controllers) controllers.DestroySingleton();
        GameEvents.Discard();
    }
}
