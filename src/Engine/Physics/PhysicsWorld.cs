using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Physics;

/// <summary>
/// The physics world of one scene. Forces, gravity, drag and wheels act inside each sub-step as impulses, so
/// everything added during a physics step takes effect in that step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<WheelSet> _wheelSets = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    internal readonly List<Heightfield> Heightfields = new();
    private readonly ContactTracker _contacts;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _meshColliders;
    private bool _disposed;

    // Ray filter state (queries run on the main thread, one at a time).
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World
        {
            SubstepCount = 4,
            SolverIterations = (6, 2),
            // Gravity is applied by us per body in the sub-step, before the wheels solve (see PreSubStep).
            Gravity = JVector.Zero,
            // Always the repeatable order: the regular one differs from process to process, so a run on the real
            // clock would not re-simulate from its recorded frames and steps. Stepped on one thread it costs the same.
            SolveMode = SolveMode.Deterministic,
        };
        _contacts = new ContactTracker(this);
        _world.NarrowPhaseFilter = _contacts;
        _world.BroadPhaseFilter = new HeightfieldBroadPhase(this);
        _world.PreSubStep += PreSubStep;
        _rayPre = RayPre;
    }

    public Scene Scene { get; }

    /// <summary>(0, −9.81, 0) by default.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Sub-steps per physics step (the wheels are solved in each).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 32);
    }

    internal World Jitter => _world;
    internal bool WritingPoses;
    internal float StepDt { get; private set; } = 0.02f;

    /// <summary>Time spent in the last <see cref="Step"/>, in milliseconds.</summary>
    public double LastStepMilliseconds { get; private set; }

    // ---- registration ----

    internal void AddBody(PhysicsBody rb)
    {
        if (rb.Body != null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Body = body;
        rb.World = this;
        body.Orientation = rb.Node.Rotation;
        body.Position = rb.Node.Position + Vector3.Transform(rb.CenterOfMass, rb.Node.Rotation);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        body.SetMassInertia(rb.Mass);
        _contacts.Watch(rb);
        _bodies.Add(rb);
        // Colliders below it that were static or on an outer body now belong to it.
        foreach (var c in rb.Node.FindAllInSubtree<Collider>())
            if (c.World == this) { Detach(c); Queue(c); }
    }

    internal void RemoveBody(PhysicsBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        _contacts.Forget(rb);
        _bodies.Remove(rb);
        var owned = new List<Collider>();
        foreach (var c in rb.Node.FindAllInSubtree<Collider>(includeInactive: true))
            if (c.AttachedTo == rb) owned.Add(c);
        foreach (var c in owned) { Detach(c); if (c.IsLive) Queue(c); }
        _world.Remove(body);
        rb.Body = null;
        rb.World = null;
    }

    internal void AddCollider(Collider c) => Queue(c);

    /// <summary>
    /// Attaches a terrain collider of a scene that has not activated yet, so its many tree shapes are in place before
    /// the first step; its enabling then finds it attached.
    /// </summary>
    internal void AttachAhead(TerrainCollider c)
    {
        if (c.World != null) return;
        c.World = this;
        c.Attach(this, null);
        foreach (var s in c.Shapes) RegisterShape(s, c);
    }

    /// <summary>
    /// The scene of a collider attached ahead has activated: one that did not go live leaves the world, and one whose
    /// node was moved meanwhile (before its enabling watched it) follows at the next step.
    /// </summary>
    internal void AheadActivated(TerrainCollider c)
    {
        if (c.World != this) return;
        if (!c.IsLive) RemoveCollider(c);
        else if (c.StaticBody is { } body && (Vector3)body.Position != c.Node.Position) c.StaticPoseDirty = true;
    }

    private void Queue(Collider c)
    {
        c.World = this;
        if (!_pending.Contains(c)) _pending.Add(c);
    }

    /// <summary>Rebuilds a collider's shapes at the next step (its data changed).</summary>
    internal void Reattach(Collider c)
    {
        Detach(c);
        if (c.IsLive) Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        _pending.Remove(c);
        Detach(c);
        c.World = null;
    }

    private void Detach(Collider c)
    {
        _contacts.Forget(c);
        // Only an attached mesh was counted: one still waiting to be attached has no static body yet.
        if (c is MeshCollider && c.StaticBody != null) _meshColliders--;
        if (c is TerrainCollider tc) tc.Detach(this);
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (c.StaticBody == null && c.AttachedTo?.Body is { } b && s.RigidBody == b) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
            _staticColliders.Remove(c);
        }
        var owner = c.AttachedTo;
        c.AttachedTo = null;
        if (owner != null && owner.Body != null) RefreshMass(owner);
    }

    internal RigidBody CreateStaticBody(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = c.Node.Position;
        body.Orientation = c.Node.Rotation;
        c.StaticBody = body;
        _staticColliders.Add(c);
        return body;
    }

    /// <summary>Records which collider a shape belongs to (arbiters only carry shape ids).</summary>
    internal void RegisterShape(Shape s, Collider c) => _shapeOwners[s.ShapeId] = c;

    internal void ForgetShape(Shape s) => _shapeOwners.Remove(s.ShapeId);

    internal void AddWheel(WheelCollider w)
    {
        var rb = w.Node.FindInAncestors<PhysicsBody>();
        if (rb == null)
        {
            Scene.Engine.Log.Warning("A wheel collider needs a rigid body on its node or above it.", w);
            return;
        }
        foreach (var set in _wheelSets)
            if (set.Owner == rb) { set.Add(w); return; }
        var s = new WheelSet(this, rb);
        s.Add(w);
        _wheelSets.Add(s);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        for (int i = 0; i < _wheelSets.Count; i++)
        {
            if (!_wheelSets[i].Remove(w)) continue;
            if (_wheelSets[i].Count == 0) _wheelSets.RemoveAt(i);
            return;
        }
    }

    /// <summary>Attaches queued colliders; run before a step and before queries.</summary>
    internal void Flush()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!c.IsLive || c.World != this) continue;
            // Attached ahead of its scene's activation.
            if (c.StaticBody != null) continue;
            var rb = FindBody(c.Node);
            if (rb != null && rb.Body == null) continue; // its body attaches it when it goes live
            c.AttachedTo = c is MeshCollider or TerrainCollider ? null : rb;
            c.Attach(this, c.AttachedTo);
            foreach (var s in c.Shapes) RegisterShape(s, c);
            if (c is MeshCollider && c.StaticBody != null) _meshColliders++;
            if (c.AttachedTo != null) RefreshMass(c.AttachedTo);
        }
        _pending.Clear();
    }

    private static PhysicsBody? FindBody(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var rb = p.Get<PhysicsBody>();
            if (rb != null && rb.IsLive) return rb;
        }
        return null;
    }

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape cs => cs.Owner,
        Heightfield hf => hf.Owner,
        TriangleShape t => _shapeOwners.GetValueOrDefault(t.ShapeId),
        _ => null,
    };

    internal Collider? OwnerOfId(ulong id)
    {
        if (_shapeOwners.TryGetValue(id, out var c)) return c;
        foreach (var hf in Heightfields)
            if (hf.OwnsId(id)) return hf.Owner;
        return null;
    }

    // ---- mass and centre of mass ----

    internal void RefreshMass(PhysicsBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        if (!rb.CenterOfMassSet)
        {
            var centroid = Vector3.Zero;
            float total = 0f;
            foreach (var s in body.Shapes)
            {
                if (s is not ColliderShape cs || cs.Owner.IsTrigger) continue;
                cs.OriginalShape.CalculateMassInertia(out _, out var c, out float m);
                var rot = Quaternion.CreateFromRotationMatrix(ToMatrix(cs.Transformation));
                centroid += (cs.BasePosition + Vector3.Transform(c, rot)) * m;
                total += m;
            }
            var com = total > 0f ? centroid / total : Vector3.Zero;
            var old = rb.CenterOfMass;
            rb.SetAutomaticCenterOfMass(com);
            if (old != com) ShiftShapes(rb, old);
        }
        bool hasShapes = false;
        foreach (var s in body.Shapes)
            if (s is ColliderShape { Owner.IsTrigger: false }) { hasShapes = true; break; }
        if (hasShapes) body.SetMassInertia(rb.Mass);
        else
        {
            // A body without solid shapes gets the inertia of a unit sphere of its mass.
            float i = 0.4f * rb.Mass * 0.25f;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
    }

    internal void MoveCenterOfMass(PhysicsBody rb, Vector3 old)
    {
        if (rb.Body == null) return;
        ShiftShapes(rb, old);
        RefreshMass(rb);
    }

    private static void ShiftShapes(PhysicsBody rb, Vector3 old)
    {
        var body = rb.Body!;
        var com = rb.CenterOfMass;
        foreach (var s in body.Shapes)
            if (s is ColliderShape cs) cs.Translation = cs.BasePosition - com;
        body.Position = (Vector3)body.Position + Vector3.Transform(com - old, body.Orientation);
    }

    private static Matrix4x4 ToMatrix(in JMatrix m) => new(
        m.M11, m.M21, m.M31, 0f,
        m.M12, m.M22, m.M32, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 1f);

    // ---- stepping ----

    /// <summary>One physics step: node poses in, the library's step (forces, wheels, contacts), poses out, moments.</summary>
    internal void Step(float dt)
    {
        if (_disposed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        StepDt = dt;
        Flush();
        for (int i = 0; i < _bodies.Count; i++) SyncIn(_bodies[i], dt);
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (!c.StaticPoseDirty || c.StaticBody == null) continue;
            c.StaticPoseDirty = false;
            c.StaticBody.Position = c.Node.Position;
            c.StaticBody.Orientation = c.Node.Rotation;
            if (c is TerrainCollider tc) tc.PoseChanged();
        }
        for (int i = 0; i < _wheelSets.Count; i++) _wheelSets[i].BeginStep();
        _contacts.BeginStep();
        _world.Step(dt, false);
        WritingPoses = true;
        try
        {
            for (int i = 0; i < _bodies.Count; i++) SyncOut(_bodies[i]);
        }
        finally
        {
            WritingPoses = false;
        }
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _contacts.Dispatch();
    }

    private static void SyncIn(PhysicsBody rb, float dt)
    {
        var body = rb.Body!;
        if (rb.PoseDirty)
        {
            rb.PoseDirty = false;
            var rot = rb.Node.Rotation;
            body.Orientation = rot;
            body.Position = rb.Node.Position + Vector3.Transform(rb.CenterOfMass, rot);
        }
        rb.ApplyMoves(dt);
    }

    private static void SyncOut(PhysicsBody rb)
    {
        var body = rb.Body!;
        if (body.MotionType == MotionType.Dynamic ? body.IsActive : rb.KinematicMoving)
        {
            Quaternion rot = body.Orientation;
            rb.Node.SetPose((Vector3)body.Position - Vector3.Transform(rb.CenterOfMass, rot), rot);
        }
        if (rb.KinematicMoving)
        {
            rb.KinematicMoving = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
    }

    private void PreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            if (rb.UsesGravity) v += g * h;
            if (rb.PendingForce != Vector3.Zero) v += rb.PendingForce * (h / rb.Mass);
            if (rb.PendingTorque != Vector3.Zero) w += PhysicsMath.MulInverseInertia(body, rb.PendingTorque * h);
            if (rb.LinearDrag > 0f) v /= 1f + rb.LinearDrag * h;
            if (rb.QuadraticDrag > 0f) v /= 1f + rb.QuadraticDrag * v.Length() * h / rb.Mass;
            if (rb.AngularDrag > 0f) w /= 1f + rb.AngularDrag * h;
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        for (int i = 0; i < _wheelSets.Count; i++) _wheelSets[i].SubStep(h);
    }

    // ---- queries ----

    /// <summary>Casts a ray; the nearest hit within maxDistance on the layers of the mask. Triggers are skipped unless asked for.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = -1, bool hitTriggers = false) =>
        CastRay(origin, direction, maxDistance, out hit, layerMask, hitTriggers, null);

    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        CastRay(origin, direction, maxDistance, out hit, layerMask, false, null);

    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask, bool hitTriggers, RigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (_disposed || !(len > 0f) || float.IsNaN(origin.X) || !(maxDistance > 0f)) return false;
        Flush();
        var dir = direction / len;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin, dir, max, _rayPre, null, out var proxy, out var normal, out float lambda);
        if (!found && _meshColliders > 0)
        {
            // Rays exactly through a shared triangle edge can miss both triangles: retry a hair to the side.
            var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
            found = _world.DynamicTree.RayCast(origin + side * 1e-3f, dir, max, _rayPre, null, out proxy, out normal, out lambda);
        }
        _rayIgnore = null;
        if (!found || proxy == null || lambda > max) return false;
        var owner = OwnerOf(proxy);
        if (owner == null) return false;
        hit = new RayHit { Collider = owner, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is RigidBodyShape s && _rayIgnore != null && s.RigidBody == _rayIgnore) return false;
        var c = OwnerOf(proxy);
        if (c == null) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        return (_rayMask & (1 << c.Node.Layer)) != 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        foreach (var rb in _bodies) { rb.Body = null; rb.World = null; }
        foreach (var c in _staticColliders) c.StaticBody = null;
        _bodies.Clear();
        _staticColliders.Clear();
    }
}
