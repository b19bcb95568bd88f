using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Framework;

/// <summary>Finds the controllers below it and initialises them.</summary>
public class UIControllerManager : Singleton<UIControllerManager>, ILifeCycle
{
    private Controller[] _controllers = [];

    public Controller[] Controllers => _controllers;

    /// <summary>Not guarded: a second call finds the controllers again and each subscribes once more.</summary>
    public virtual void Init()
    {
        Engine.Log.Info("UIControllerManager has been Init", this);
        InitializeSingleton(this, true);
        var found = new List<Controller>();
        if (Node.IsLive) Node.FindAllInSubtree(found);
        _controllers = found.ToArray();
        foreach (var controller in _controllers) controller.Init();
    }

    /// <summary>The first controller whose class is exactly <typeparamref name="T"/>, or none.</summary>
    public static T? GetControllerOfType<T>() where T : Controller
    {
        foreach (var controller in Instance?.Controllers ?? [])
            if (controller.GetType() == typeof(T)) return (T)controller;
        return null;
    }

    public virtual void Discard()
    {
    }
}
