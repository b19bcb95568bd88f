namespace Mudlark.Engine.Runtime;

/// <summary>
/// Creation, enabling, scheduling and destruction of components. Components created while a scene or a
/// copy is being built are held back until the batch closes, so that their creation moments can see the
/// whole hierarchy.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private List<Component> _batch = new();
    // Lists of finished batches, so a batch opened while another is being enabled starts empty.
    private readonly Stack<List<Component>> _spareBatches = new();
    private int _batchDepth;
    private readonly List<Component> _firstFrame = new();
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();

    internal readonly MomentList Frame = new();
    internal readonly MomentList PhysicsStep = new();
    internal readonly MomentList LateFrame = new();
    internal readonly MomentList Overlay = new();
    internal readonly MomentList Guides = new();

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>How many components each moment runs this frame (diagnostics).</summary>
    public (int frame, int physicsStep, int lateFrame, int overlay) ScheduledCounts =>
        (Frame.Count, PhysicsStep.Count, LateFrame.Count, Overlay.Count);

    /// <summary>Holds creation moments of components added inside the scope until it is disposed.</summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly Lifecycle _owner;
        internal BatchScope(Lifecycle owner) => _owner = owner;
        public void Dispose() => _owner.EndBatch();
    }

    private void EndBatch()
    {
        if (_batchDepth > 1)
        {
            _batchDepth--;
            return;
        }
        // Still batching while the creation moments run: components they add (or copies they make) join the
        // list and are created in this pass, so every creation comes before any enabling.
        for (int i = 0; i < _batch.Count; i++) RunCreate(_batch[i]);
        var created = _batch;
        _batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new List<Component>();
        _batchDepth = 0;
        // Components added while enabling are created and enabled on the spot.
        for (int i = 0; i < created.Count; i++) created[i].RefreshScheduling();
        created.Clear();
        _spareBatches.Push(created);
    }

    /// <summary>
    /// Runs a part of a dormant scene's build: the components it creates are added to <paramref name="held"/>
    /// instead of being created, so they get their creation moments in the batch that activates the scene.
    /// </summary>
    internal void BuildHeld(Action part, List<Component> held)
    {
        var outer = _batch;
        int depth = _batchDepth;
        _batch = held;
        _batchDepth = 1;
        try { part(); }
        finally
        {
            _batch = outer;
            _batchDepth = depth;
        }
    }

    /// <summary>Adds components held back by <see cref="BuildHeld"/> to the open batch, ahead of what it holds.</summary>
    internal void AdoptHeld(List<Component> held)
    {
        if (_batchDepth == 0) throw new InvalidOperationException("Held components join an open batch.");
        _batch.InsertRange(0, held);
        held.Clear();
    }

    internal void Created(Component c)
    {
        if (_batchDepth > 0)
        {
            _batch.Add(c);
            return;
        }
        RunCreate(c);
        c.RefreshScheduling();
    }

    private void RunCreate(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        _engine.Safely(c, static x => x.OnCreate());
    }

    internal void Enabled(Component c)
    {
        _engine.Safely(c, static x => x.OnEnabled());
        if (!c.IsLive) return;
        if (!c.FirstFrameDone) _firstFrame.Add(c);
        var m = c.Moments;
        if (m.Has(Moment.Frame)) Frame.Add(c);
        if (m.Has(Moment.PhysicsStep)) PhysicsStep.Add(c);
        if (m.Has(Moment.LateFrame)) LateFrame.Add(c);
        if (m.Has(Moment.Overlay)) Overlay.Add(c);
        if (m.Has(Moment.Guides)) Guides.Add(c);
    }

    internal void Disabled(Component c)
    {
        Frame.Remove(c);
        PhysicsStep.Remove(c);
        LateFrame.Remove(c);
        Overlay.Remove(c);
        Guides.Remove(c);
        _engine.Safely(c, static x => x.OnDisabled());
    }

    internal void Destroyed(Component c)
    {
        _engine.Safely(c, static x => x.OnDestroyed());
        _engine.Routines.StopAllOf(c);
    }

    /// <summary>Runs first-frame moments of every live component that has not had one yet.</summary>
    internal void RunFirstFrames()
    {
        for (int i = 0; i < _firstFrame.Count; i++)
        {
            var c = _firstFrame[i];
            if (c.FirstFrameDone || !c.IsLive) continue;
            c.FirstFrameDone = true;
            if (c.Moments.Has(Moment.FirstFrame)) _engine.Safely(c, static x => x.OnFirstFrame());
        }
        // Components disabled before their first frame stay pending until they are enabled again.
        _firstFrame.RemoveAll(static c => c.FirstFrameDone || c.IsDestroyed || !c.IsLive);
    }

    internal bool HasPendingFirstFrames => _firstFrame.Count > 0;

    internal void QueueDestroy(Node n)
    {
        if (n.DestroyQueued || n.IsDestroyed) return;
        n.DestroyQueued = true;
        _destroyNodes.Add(n);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        _destroyComponents.Add(c);
    }

    internal void FlushDestroys()
    {
        for (int i = 0; i < _destroyComponents.Count; i++) _destroyComponents[i].DestroyNow();
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyNodes.Count; i++) _destroyNodes[i].DestroyNow();
        _destroyNodes.Clear();
    }
}
