/*
 * Keeps handlers in a list and calls them in the order they were added, with one argument in the
 * generic class and none in the other. Copying gives a new event with its own list.
 */
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Runtime;

/// <summary>An ordered list of argument-less actions configured by a scene builder.</summary>
public sealed class SceneEvent : ICopiedSetting
{
    private readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;

    public void AddHandler(Action handler) => _handlers.Add(handler);

    /// <summary>
    /// Takes out the first equal handler only, so one added twice still runs once.
    /// </summary>
    public void RemoveHandler(Action handler) => _handlers.Remove(handler);

    public void ClearHandlers() => _handlers.Clear();

    public void Raise()
    {
        // Count is read again on each pass, so a handler added by a running one is called in this
        // same raise.
        for (int i = 0; i < _handlers.Count; i++) _handlers[i]();
    }

    object ICopiedSetting.CopyForClone()
    {
        var copy = new SceneEvent();
        // The list is new but the delegates are shared, so their targets stay the same.
        copy._handlers.AddRange(_handlers);
        return copy;
    }
}

/// <summary>An ordered list of one-argument actions configured by a scene builder.</summary>
public sealed class SceneEvent<T> : ICopiedSetting
{
    private readonly List<Action<T>> _handlers = new();

    public int Count => _handlers.Count;

    public void AddHandler(Action<T> handler) => _handlers.Add(handler);

    public void RemoveHandler(Action<T> handler) => _handlers.Remove(handler);

    public void ClearHandlers() => _handlers.Clear();

    public void Raise(T arg)
    {
        for (int i = 0; i < _handlers.Count; i++) _handlers[i](arg);
    }

    object ICopiedSetting.CopyForClone()
    {
        var copy = new SceneEvent<T>();
        copy._handlers.AddRange(_handlers);
        return copy;
    }
}
