using System.Collections;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// Behaviour attached to a node. Override the moments it needs; the engine schedules only overridden ones.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private Node? _node;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public string Name => Node.Name;

    public string Tag => Node.Tag;

    public GameEngine Engine => GameEngine.Current;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshScheduling();
        }
    }

    /// <summary>Enabled on a node that is active in the hierarchy.</summary>
    public bool IsLive => _enabled && _node != null && _node.IsLive && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool Created { get; set; }
    internal bool FirstFrameDone { get; set; }
    internal bool InMomentLists { get; private set; }
    internal MomentMask Moments { get; private set; }

    internal void Attach(Node owner)
    {
        _node = owner;
        Moments = MomentMask.For(GetType());
    }

    /// <summary>Called by the node when activation or the enabled flag may have changed.</summary>
    internal void RefreshScheduling()
    {
        if (!Created) return;
        bool live = IsLive;
        if (live == InMomentLists) return;
        InMomentLists = live;
        var lifecycle = GameEngine.Current.Lifecycle;
        if (live) lifecycle.Enabled(this);
        else lifecycle.Disabled(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (InMomentLists)
        {
            InMomentLists = false;
            GameEngine.Current.Lifecycle.Disabled(this);
        }
        IsDestroyed = true;
        if (Created) GameEngine.Current.Lifecycle.Destroyed(this);
        _node?.RemoveComponent(this);
    }

    public static void Destroy(Component c) => GameEngine.Current.Lifecycle.QueueDestroy(c);

    // ---- moments ----

    /// <summary>At creation, once, after the whole scene or copy it belongs to exists.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Before the component's first frame, once.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    /// <summary>Immediate-mode overlay drawing, after cameras and canvases.</summary>
    protected internal virtual void OnOverlay(Overlay overlay) { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Guide shapes (debug drawing) while the simulation is paused.</summary>
    protected internal virtual void OnDrawGuides(Guides guides) { }

    // ---- routines ----

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameEngine.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) GameEngine.Current.Routines.Stop(routine);
    }

    public void StopRoutines() => GameEngine.Current.Routines.StopAllOf(this);

    /// <summary>
    /// Calls a parameterless method of this component by name after a delay in scaled seconds. The call is dropped
    /// when the node is switched off meanwhile, unless <paramref name="evenWhenOff"/> holds it (a destroyed node's
    /// calls are always dropped).
    /// </summary>
    public void CallLater(string methodName, float delaySeconds, bool evenWhenOff = false) =>
        GameEngine.Current.Routines.CallLater(this, methodName, delaySeconds, evenWhenOff);

    public void CancelCall(string methodName) => GameEngine.Current.Routines.CancelCall(this, methodName);

    public bool IsCallPending(string methodName) => GameEngine.Current.Routines.IsCallPending(this, methodName);

    // ---- shortcuts ----

    public T? Get<T>() where T : class => Node.Get<T>();

    public T? FindInSubtree<T>(bool includeInactive = false) where T : class => Node.FindInSubtree<T>(includeInactive);

    public T? FindInAncestors<T>() where T : class => Node.FindInAncestors<T>();

    public override string ToString() => _node == null ? GetType().Name : $"{_node.Name} ({GetType().Name})";
}
