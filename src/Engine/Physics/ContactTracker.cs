/*
 * Carries contacts and trigger overlaps from the physics step to components. Watch hooks a body's
 * collide events, which count touching shape pairs in _pairs, while Filter notes trigger overlaps
 * in _overlapNow. BeginStep has to come before the step and Dispatch after it. Dispatch queues a
 * Stay for pairs that began earlier, compares this step's overlaps with the previous ones, then
 * runs _events in order, so the step's begins and ends go out ahead of stays and triggers. Forget
 * clears the entries of a body or collider that leaves.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Physics;

/// <summary>
/// Turns the library's per-shape-pair arbiters into contact moments per (body, other collider), and trigger
/// overlaps into enter and exit moments. The library raises its events inside the step; the moments run after it.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    private enum Kind : byte { Begin, Stay, End, TriggerEnter, TriggerExit }

    private struct Pair
    {
        /// <summary>
        /// Number of arbiters now joining the body and the collider: a box resting on three
        /// triangles of a mesh has 3, yet gets one Begin, and its End waits until the count is back
        /// at 0.
        /// </summary>
        public int Count;
        public Vector3 Point, Normal;
        public bool BegunThisStep;
    }

    /// <summary>
    /// For trigger events Body is null, Other holds the trigger and Own the collider overlapping
    /// it; for contacts Own is the collider on the body's side.
    /// </summary>
    private readonly record struct Event(Kind Kind, PhysicsBody? Body, Collider Other, Collider? Own, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);

    private readonly PhysicsWorld _physics;
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly Dictionary<(PhysicsBody, Collider), Pair> _pairs = new();
    private readonly List<(PhysicsBody, Collider)> _scratchKeys = new();
    private readonly List<Event> _events = new();
    private HashSet<(Collider trigger, Collider other)> _overlapNow = new(), _overlapPrev = new();
    /// <summary>
    /// Kept per body because unsubscribing needs the same delegate instances that were subscribed;
    /// a newly made lambda would remove nothing.
    /// </summary>
    private readonly Dictionary<PhysicsBody, (Action<Arbiter> begin, Action<Arbiter> end)> _handlers = new();

    public ContactTracker(PhysicsWorld physics) => _physics = physics;

    public void Watch(PhysicsBody rb)
    {
        var body = rb.Body!;
        if (!_handlers.TryGetValue(rb, out var h))
        {
            h = (a => OnBegin(rb, a), a => OnEnd(rb, a));
            _handlers[rb] = h;
        }
        body.BeginCollide += h.begin;
        body.EndCollide += h.end;
    }

    /// <summary>Drops a body's pairs silently (removal is not a separation).</summary>
    public void Forget(PhysicsBody rb)
    {
        // Unhooking needs rb.Body to be still set, so call this before the body is cleared; with a
        // null body only the entries below are dropped.
        if (rb.Body != null && _handlers.TryGetValue(rb, out var h))
        {
            rb.Body.BeginCollide -= h.begin;
            rb.Body.EndCollide -= h.end;
        }
        _handlers.Remove(rb);
        RemovePairs(rb, null);
        RemoveOverlaps(c => c.AttachedTo == rb);
    }

    public void Forget(Collider c)
    {
        // Keys hold no null body, so passing null leaves the collider as the only test that can
        // match.
        RemovePairs(null, c);
        RemoveOverlaps(x => x == c);
    }

    // The scratch list is left empty: the next dispatch fills it with the live keys and would walk stale ones too.
    private void RemovePairs(PhysicsBody? body, Collider? collider)
    {
        _scratchKeys.Clear();
        foreach (var k in _pairs.Keys)
            if (k.Item1 == body || k.Item2 == collider) _scratchKeys.Add(k);
        foreach (var k in _scratchKeys) _pairs.Remove(k);
        _scratchKeys.Clear();
    }

    private void RemoveOverlaps(Func<Collider, bool> match)
    {
        _overlapPrev.RemoveWhere(p => match(p.trigger) || match(p.other));
        _overlapNow.RemoveWhere(p => match(p.trigger) || match(p.other));
    }

    /// <summary>
    /// Dispatch's swap leaves the older overlaps in this set; if they stayed, an overlap that has
    /// ended would still look current and its exit would not be sent.
    /// </summary>
    public void BeginStep()
    {
        _overlapNow.Clear();
    }

    // ---- library callbacks (inside the step) ----

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = _physics.OwnerOf(shapeA);
        var b = _physics.OwnerOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            // When both are triggers the first shape's collider takes the trigger role; Run tells
            // both nodes either way.
            if (a.IsTrigger) _overlapNow.Add((a, b));
            else _overlapNow.Add((b, a));
            // Returning false discards the contact, so a trigger overlap is recorded but gets no
            // collision response.
            return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    private void Resolve(PhysicsBody rb, Arbiter a, out Collider? own, out Collider? other, out RigidBody otherBody)
    {
        var key = a.Handle.Data.Key;
        var c1 = _physics.OwnerOfId(key.Key1);
        var c2 = _physics.OwnerOfId(key.Key2);
        // Either key may belong to rb, so the collider attached to it decides which side is its
        // own.
        if (c1 != null && c1.AttachedTo == rb) { own = c1; other = c2; }
        else { own = c2; other = c1; }
        otherBody = a.Body1 == rb.Body ? a.Body2 : a.Body1;
    }


    private void OnBegin(PhysicsBody rb, Arbiter a)
    {
        Resolve(rb, a, out var own, out var other, out var otherBody);
        if (other == null) return;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, (rb, other), out _);
        pair.Count++;
        ref var cd = ref a.Handle.Data;
        pair.Point = (Vector3)a.Body1.Position + (Vector3)cd.Contact0.RelativePosition1;
        var n = (Vector3)cd.Contact0.Normal;
        // Flipped when rb is Body1, so two watched bodies in one contact get normals of opposite
        // sign, each for its own side.
        pair.Normal = a.Body1 == rb.Body ? -n : n;
        // Further shape pairs only refresh the point and normal that Stay and End report; they
        // raise no second Begin.
        if (pair.Count != 1) return;
        pair.BegunThisStep = true;
        // Before the solver runs: the velocities are those of the impact.
        var rel = (Vector3)rb.Body!.Velocity - (Vector3)otherBody.Velocity;
        _events.Add(new Event(Kind.Begin, rb, other, own, rel, pair.Point, pair.Normal));
    }

    private void OnEnd(PhysicsBody rb, Arbiter a)
    {
        Resolve(rb, a, out var own, out var other, out var otherBody);
        if (other == null) return;
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, (rb, other));
        // The pair may already be gone through Forget; then no End is queued.
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Count > 0) return;
        var rel = (Vector3)rb.Body!.Velocity - (Vector3)otherBody.Velocity;
        _events.Add(new Event(Kind.End, rb, other, own, rel, pair.Point, pair.Normal));
        // Removal comes last because pair refers into the dictionary's own storage and is still
        // read for the event above.
        _pairs.Remove((rb, other));
    }

    // ---- after the step ----

    public void Dispatch()
    {
        foreach (var key in _pairs.Keys) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            // The Begin of such a pair is already queued, so its first Stay can come with the next
            // dispatch at the earliest.
            if (pair.BegunThisStep) { pair.BegunThisStep = false; continue; }
            var (rb, other) = key;
            if (rb.Body == null) continue;
            var otherVel = other.AttachedTo?.Body is { } ob ? (Vector3)ob.Velocity : Vector3.Zero;
            // The pair does not keep the body's own collider, so Own is null and a static
            // collider's node receives a Stay contact whose OtherCollider is null.
            _events.Add(new Event(Kind.Stay, rb, other, null, (Vector3)rb.Body.Velocity - otherVel, pair.Point, pair.Normal));
        }
        _scratchKeys.Clear();

        foreach (var p in _overlapNow)
            if (!_overlapPrev.Contains(p)) _events.Add(new Event(Kind.TriggerEnter, null, p.trigger, p.other, default, default, default));
        foreach (var p in _overlapPrev)
        {
            if (_overlapNow.Contains(p)) continue;
            // Sleeping bodies are not tested again: their overlaps stand.
            if (!IsAwake(p.other) && !IsAwake(p.trigger)) { _overlapNow.Add(p); continue; }
            _events.Add(new Event(Kind.TriggerExit, null, p.trigger, p.other, default, default, default));
        }
        (_overlapPrev, _overlapNow) = (_overlapNow, _overlapPrev);

        // The count is read again on each turn, so an event added while a handler runs is
        // delivered in this pass instead of breaking an enumeration.
        for (int i = 0; i < _events.Count; i++) Run(_events[i]);
        _events.Clear();
    }

    /// <summary>
    /// A static collider has no attached body and counts as not awake, so a body asleep inside a
    /// static trigger keeps its overlap and gets no exit.
    /// </summary>
    private static bool IsAwake(Collider c) => c.AttachedTo?.Body is { IsActive: true };

    private void Run(in Event e)
    {
        switch (e.Kind)
        {
            case Kind.Begin:
            case Kind.Stay:
            case Kind.End:
            {
                var rb = e.Body!;
                var otherNode = e.Other.AttachedTo?.Node ?? e.Other.Node;
                Send(rb.Node, e.Kind, new Contact(otherNode, e.Other, e.RelativeVelocity, e.Point, e.Normal));
                // A static collider has no body of its own to hear about it: tell its node.
                if (e.Other.AttachedTo == null && e.Other.Node != rb.Node)
                    Send(e.Other.Node, e.Kind, new Contact(rb.Node, e.Own, -e.RelativeVelocity, e.Point, -e.Normal));
                break;
            }
            case Kind.TriggerEnter:
            case Kind.TriggerExit:
            {
                var trigger = e.Other;
                var other = e.Own!;
                var otherNode = other.AttachedTo?.Node ?? other.Node;
                var triggerNode = trigger.AttachedTo?.Node ?? trigger.Node;
                SendTrigger(otherNode, e.Kind, trigger);
                // Both colliders can belong to one body; its node is then told once, with the
                // trigger as the argument.
                if (triggerNode != otherNode) SendTrigger(triggerNode, e.Kind, other);
                break;
            }
        }
    }

    private static void Send(Node target, Kind kind, Contact contact)
    {
        if (target.IsDestroyed) return;
        var engine = GameEngine.Current;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tested just before each call, so a component that an earlier handler in this loop
            // made no longer live is passed over.
            if (!c.Moments.Has(Moment.Contacts) || !c.IsLive) continue;
            switch (kind)
            {
                case Kind.Begin: engine.Safely(c, contact, static (x, ct) => x.OnContactBegin(ct)); break;
                case Kind.Stay: engine.Safely(c, contact, static (x, ct) => x.OnContactStay(ct)); break;
                default: engine.Safely(c, contact, static (x, ct) => x.OnContactEnd(ct)); break;
            }
        }
    }

    private static void SendTrigger(Node target, Kind kind, Collider other)
    {
        if (target.IsDestroyed) return;
        var engine = GameEngine.Current;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Moments.Has(Moment.Triggers) || !c.IsLive) continue;
            if (kind == Kind.TriggerEnter) engine.Safely(c, other, static (x, o) => x.OnTriggerEnter(o));
            else engine.Safely(c, other, static (x, o) => x.OnTriggerExit(o));
        }
    }
}
