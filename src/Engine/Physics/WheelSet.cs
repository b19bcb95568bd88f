using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Physics;

/// <summary>
/// The wheels of one rigid body, solved together in every sub-step: suspension impulses, then tyre grip by
/// sequential impulses (along and across the tyre within one friction ellipse, the brake on the spin, and the
/// couplings between wheel spins). The ground is found by one ray per wheel and step; sub-steps follow the hit plane.
/// </summary>
internal sealed class WheelSet
{
    private const int Passes = 8;
    /// <summary>Rolling speed below which slip ratio and slip angle are taken against this instead, m/s: a wheel at a standstill has no ratio.</summary>
    private const float SlipSpeedFloor = 1f;
    /// <summary>
    /// Contact speed, m/s, below which a tyre over its grip is taken as still holding (its impulse scaled onto the
    /// ellipse) rather than sliding a way: a creeping tyre's slip points nowhere in particular.
    /// </summary>
    private const float SlideSpeed = 0.3f;
    /// <summary>Load sensitivity never takes a tyre below this share of its grip, however hard it is pressed.</summary>
    private const float MinLoadShare = 0.5f;
    private const float WarmStart = 0.8f;
    /// <summary>Extra ray length below full extension, so sub-steps can follow a body that drops onto the ground.</summary>
    private const float RayMargin = 1f;

    private struct State
    {
        public Vector3 MountLocal, DownLocal, ForwardLocal;
        public Quaternion LocalRotation;
        public bool HasPlane;
        public Vector3 PlanePoint, PlaneNormal;
        public Collider? GroundCollider;
        public RigidBody? GroundBody;
        public float PrevX, PrevY;
        // Per sub-step
        public bool Grounded;
        public Vector3 Point, Normal, Forward, Side, Arm;
        public float Grip, Resistance;
        public float Radius, Brake;
        public float Load, MassLong, MassHeld, MassSide, CapX, CapY, AccX, AccY, AccBrake, Inertia;
    }

    /// <summary>A spin coupling resolved to this set's wheels: the wheel indices of each group and the impulse it passed.</summary>
    private struct Tie
    {
        public int[] First, Second;
        public float Cap, Viscosity, Reach, Acc, Mass;
    }

    private WheelCollider[] _wheels = new WheelCollider[4];
    private State[] _state = new State[4];
    private Tie[] _ties = [];
    private int _tieCount;
    private readonly PhysicsWorld _world;

    // The body as the current sub-step found it, worked on by the phases and written back after the grip passes.
    private bool _dynamic;
    private Quaternion _q;
    private Vector3 _x, _v, _av, _nodePos;
    private float _invMass, _staticLoad;
    private Matrix4x4 _invI;

    public WheelSet(PhysicsWorld world, PhysicsBody owner)
    {
        _world = world;
        Owner = owner;
    }

    public PhysicsBody Owner { get; }
    public int Count { get; private set; }

    public void Add(WheelCollider w)
    {
        if (Count == _wheels.Length)
        {
            Array.Resize(ref _wheels, Count * 2);
            Array.Resize(ref _state, Count * 2);
        }
        _wheels[Count] = w;
        _state[Count] = default;
        Count++;
        w.Owner = Owner;
    }

    public bool Remove(WheelCollider w)
    {
        int i = Array.IndexOf(_wheels, w, 0, Count);
        if (i < 0) return false;
        Count--;
        for (int k = i; k < Count; k++) { _wheels[k] = _wheels[k + 1]; _state[k] = _state[k + 1]; }
        _wheels[Count] = null!;
        return true;
    }

    /// <summary>Reads the wheel mounts from the nodes and casts each wheel's ray from the current pose.</summary>
    public void BeginStep()
    {
        var body = Owner.Body;
        if (body == null) return;
        var rbNode = Owner.Node;
        var invRot = Quaternion.Inverse(rbNode.Rotation);
        var rbPos = rbNode.Position;
        Quaternion q = body.Orientation;
        var nodePos = (Vector3)body.Position - Vector3.Transform(Owner.CenterOfMass, q);
        for (int i = 0; i < Count; i++)
        {
            var w = _wheels[i];
            ref var s = ref _state[i];
            var local = invRot * w.Node.Rotation;
            s.LocalRotation = local;
            s.MountLocal = Vector3.Transform(w.Node.Position - rbPos, invRot) + Vector3.Transform(w.Center, local);
            s.DownLocal = Vector3.Transform(-Vector3.UnitY, local);
            s.ForwardLocal = Vector3.Transform(Vector3.UnitZ, local);
            var mount = nodePos + Vector3.Transform(s.MountLocal, q);
            var down = Vector3.Transform(s.DownLocal, q);
            float length = MathF.Max(0f, w.SuspensionTravel) + MathF.Max(0.01f, w.Radius) + RayMargin;
            s.HasPlane = _world.CastRay(mount, down, length, out var hit, -1, false, body);
            if (s.HasPlane)
            {
                s.PlanePoint = hit.Point;
                s.PlaneNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : -down;
                s.GroundCollider = hit.Collider;
                s.Grip = MathF.Max(0f, hit.Collider.Grip);
                s.Resistance = MathF.Max(0f, hit.Collider.RollingResistance);
                var gb = hit.Collider.OwnerBody?.Body;
                s.GroundBody = gb is { MotionType: MotionType.Dynamic } ? gb : null;
            }
            else
            {
                s.GroundCollider = null;
                s.GroundBody = null;
            }
        }
        ResolveTies();
    }

    /// <summary>The body's spin couplings as wheel indices of this set; a coupling naming a wheel not in the set is left out.</summary>
    private void ResolveTies()
    {
        var couplings = Owner.SpinCouplings;
        if (_ties.Length < couplings.Count) Array.Resize(ref _ties, couplings.Count);
        _tieCount = 0;
        foreach (var c in couplings)
        {
            ref var t = ref _ties[_tieCount];
            if (!Resolve(c.First, ref t.First) || !Resolve(c.Second, ref t.Second)) continue;
            t.Cap = MathF.Max(0f, c.LockTorque);
            t.Viscosity = MathF.Max(0f, c.Viscosity);
            _tieCount++;
        }
    }

    private bool Resolve(WheelCollider[] group, ref int[] indices)
    {
        if (group.Length == 0) return false;
        if (indices == null || indices.Length != group.Length) indices = new int[group.Length];
        for (int k = 0; k < group.Length; k++)
        {
            indices[k] = Array.IndexOf(_wheels, group[k], 0, Count);
            if (indices[k] < 0) return false;
        }
        return true;
    }

    /// <summary>One sub-step of the wheels, in phases: suspension, grip set-up, the grip passes, then what the wheels report.</summary>
    public void SubStep(float h)
    {
        var body = Owner.Body;
        if (body == null || Count == 0 || !Wake(body)) return;
        LoadBody(body);
        for (int i = 0; i < Count; i++) Suspend(i, h);
        for (int i = 0; i < Count; i++) DriveSpin(i, h);
        for (int i = 0; i < Count; i++) PrepareGrip(i, h);
        PrepareTies(h);
        for (int pass = 0; pass < Passes; pass++)
        {
            if (_dynamic)
                for (int i = 0; i < Count; i++) SolveGrip(i);
            for (int t = 0; t < _tieCount; t++) SolveTie(ref _ties[t]);
        }
        if (_dynamic)
        {
            body.Velocity = _v;
            body.AngularVelocity = _av;
        }
        for (int i = 0; i < Count; i++) Publish(i, h);
    }

    /// <summary>A sleeping body stays asleep unless a wheel drives it.</summary>
    private bool Wake(RigidBody body)
    {
        if (body.MotionType != MotionType.Dynamic || body.IsActive) return true;
        bool drive = false;
        for (int i = 0; i < Count; i++) drive |= _wheels[i].MotorTorque != 0f;
        if (!drive) return false;
        body.SetActivationState(true);
        return true;
    }

    /// <summary>The body's pose, velocities and mass as this sub-step starts; the phases work on these copies.</summary>
    private void LoadBody(RigidBody body)
    {
        _dynamic = body.MotionType == MotionType.Dynamic;
        _q = body.Orientation;
        _x = body.Position;
        _v = body.Velocity;
        _av = body.AngularVelocity;
        _nodePos = _x - Vector3.Transform(Owner.CenterOfMass, _q);
        _invMass = _dynamic ? 1f / Owner.Mass : 0f;
        _invI = _dynamic ? WorldInverseInertia(body, _q) : default;
        _staticLoad = Owner.Mass * _world.Gravity.Length() / Count;
    }

    /// <summary>Mount, spin under drive and bearing losses, the ground under the wheel and the spring's push.</summary>
    private void Suspend(int i, float h)
    {
        var w = _wheels[i];
        ref var s = ref _state[i];
        float r = MathF.Max(0.01f, w.Radius);
        s.Radius = r;
        s.Inertia = MathF.Max(1e-3f, 0.5f * Math.Clamp(w.Mass, 0f, w.Calibration.SpinMassLimit) * r * r);
        var mount = _nodePos + Vector3.Transform(s.MountLocal, _q);
        var down = Vector3.Transform(s.DownLocal, _q);
        w.MountWorld = mount;
        w.DownWorld = down;
        w.BodyRotation = _q;
        w.LocalRotation = s.LocalRotation;

        s.Grounded = TouchesPlane(w, ref s, mount, down, out float d);
        if (!s.Grounded)
        {
            w.CurrentCompression = 0f;
            w.Hit = default;
            s.PrevX = s.PrevY = 0f;
            return;
        }
        float travel = MathF.Max(0f, w.SuspensionTravel);
        s.Point = mount + down * d;
        s.Normal = s.PlaneNormal;
        float comp = travel + r - d;
        float pen = MathF.Max(0f, comp - travel);
        comp = Math.Clamp(comp, 0f, travel);
        w.CurrentCompression = comp;
        s.Arm = s.Point - _x;
        float force = Spring(w, in s, comp, travel, pen, h);
        s.Load = MathF.Min(force, 3f * _staticLoad);
        w.Hit.Load = force;
        TyreFrame(w, ref s, down);
    }

    /// <summary>The drive, metered by the traction control, and the bearing losses on the wheel's spin.</summary>
    private void DriveSpin(int i, float h)
    {
        var w = _wheels[i];
        ref var s = ref _state[i];
        float torque = w.MotorTorque;
        if (torque != 0f)
        {
            float spin = w.Omega + torque * h / s.Inertia;
            float limit = w.TractionSlip;
            if (limit >= 0f && float.IsFinite(limit))
            {
                float along, ahead;
                if (s.Grounded)
                {
                    along = Vector3.Dot(ContactVelocity(_v, _av, s), s.Forward);
                    // However slowly the ground passes, the rim may run ahead by what the tyre hands on at its peak in the sub-step.
                    ahead = MathF.Max(limit * MathF.Abs(along), PeakSlipSpeed(w, in s, h));
                }
                else
                {
                    // In the air, against the body's own speed along the wheel, as a traction control reads the car's
                    // speed: a wheel left to flare lands spinning, with no grip across it, and slews the car round.
                    var mount = _nodePos + Vector3.Transform(s.MountLocal, _q);
                    along = Vector3.Dot(_v + Vector3.Cross(_av, mount - _x), Vector3.Transform(s.ForwardLocal, _q));
                    ahead = limit * MathF.Max(MathF.Abs(along), SlipSpeedFloor);
                }
                float edge = (along + MathF.Sign(torque) * ahead) / s.Radius;
                // Withheld, never taken back: a wheel already past the edge keeps its spin for the tyre to work off.
                if (torque > 0f && spin > edge) spin = MathF.Max(w.Omega, edge);
                else if (torque < 0f && spin < edge) spin = MathF.Min(w.Omega, edge);
            }
            w.Omega = spin;
        }
        w.Omega /= 1f + MathF.Max(0f, w.SpinDamping) * h / s.Inertia;
    }

    /// <summary>How far, m/s, the rim must run ahead of the ground for the tyre to hand on its peak grip within a sub-step.</summary>
    private float PeakSlipSpeed(WheelCollider w, in State s, float h)
    {
        float r = s.Radius;
        var cf = Vector3.Cross(s.Arm, s.Forward);
        float massLong = 1f / (_invMass + Vector3.Dot(cf, Mul(_invI, cf)) + r * r / s.Inertia);
        var cal = w.Calibration;
        float peak = Share(w.RollGrip, 0f, cal.RollSlipScale, cal) * LoadShare(cal.LoadSensitivity, s.Load) * s.Grip * s.Load * h;
        return peak / massLong;
    }

    /// <summary>Whether the step's ground plane lies within the wheel's reach, and how far down the mount it is.</summary>
    private static bool TouchesPlane(WheelCollider w, ref State s, Vector3 mount, Vector3 down, out float d)
    {
        d = 0f;
        if (!s.HasPlane) return false;
        float denom = Vector3.Dot(down, s.PlaneNormal);
        if (denom >= -1e-3f) return false;
        d = Vector3.Dot(s.PlanePoint - mount, s.PlaneNormal) / denom;
        return d <= MathF.Max(0f, w.SuspensionTravel) + s.Radius;
    }

    /// <summary>Pushes the body along the contact normal by the spring and damper; returns the force, N.</summary>
    private float Spring(WheelCollider w, in State s, float comp, float travel, float pen, float h)
    {
        var vp = ContactVelocity(_v, _av, s);
        float closing = -Vector3.Dot(vp, s.Normal);
        var spring = w.Suspension;
        float force = MathF.Max(0f, spring.Stiffness * (comp - spring.RestPosition * travel) + spring.Damping * closing);
        float bump = spring.BumpStopLength > 0f ? comp - (travel - spring.BumpStopLength) : 0f;
        if (bump > 0f)
        {
            // Progressive: it takes up the last of the travel and stops a hard landing before the hard stop must.
            float share = bump / spring.BumpStopLength;
            force += MathF.Max(0f, spring.BumpStopForce) * share * share;
        }
        if (!_dynamic) return force;
        ApplyImpulse(ref _v, ref _av, _invMass, _invI, s.Arm, s.Normal * (force * h));
        if (pen > 0f || comp >= travel)
        {
            // Bottomed out: a hard stop removes the closing speed (and a little of the overlap).
            var vn = Vector3.Dot(ContactVelocity(_v, _av, s), s.Normal);
            float target = -0.2f * pen / h;
            if (vn < target)
            {
                float k = _invMass + Vector3.Dot(Vector3.Cross(s.Arm, s.Normal), Mul(_invI, Vector3.Cross(s.Arm, s.Normal)));
                float lambda = (target - vn) / k;
                ApplyImpulse(ref _v, ref _av, _invMass, _invI, s.Arm, s.Normal * lambda);
                force += lambda / h;
            }
        }
        return force;
    }

    /// <summary>The tyre's roll and side directions on the ground, turned by the steer angle.</summary>
    private void TyreFrame(WheelCollider w, ref State s, Vector3 down)
    {
        var fwd = Vector3.Transform(s.ForwardLocal, _q);
        var up = -down;
        float steer = w.SteerAngle * MathExtF.RadiansPerDegree;
        if (steer != 0f) fwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, steer));
        fwd -= s.Normal * Vector3.Dot(fwd, s.Normal);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, _q), s.Normal);
        s.Forward = Vector3.Normalize(fwd);
        s.Side = Vector3.Cross(s.Normal, s.Forward);
    }

    /// <summary>
    /// What the tyre may take this sub-step (its caps), its effective masses, the surface's rolling resistance
    /// and the warm start; an airborne wheel's brake only slows its spin.
    /// </summary>
    private void PrepareGrip(int i, float h)
    {
        var w = _wheels[i];
        ref var s = ref _state[i];
        s.AccBrake = 0f;
        s.Brake = MathF.Max(0f, w.BrakeTorque) * h;
        if (!s.Grounded || !_dynamic)
        {
            // In the air: the brake only slows the spin, never reverses it.
            float stop = s.Brake / s.Inertia;
            w.Omega = MathF.Abs(w.Omega) <= stop ? 0f : w.Omega - MathF.Sign(w.Omega) * stop;
            return;
        }
        float r = s.Radius;
        var vp = ContactVelocity(_v, _av, s);
        float along = Vector3.Dot(vp, s.Forward);
        float rolling = MathF.Max(MathF.Abs(along), SlipSpeedFloor);
        float ratio = (along - w.Omega * r) / rolling;
        float angle = Vector3.Dot(vp, s.Side) / rolling;
        var cal = w.Calibration;
        float load = LoadShare(cal.LoadSensitivity, s.Load);
        float muX = Share(w.RollGrip, ratio, cal.RollSlipScale, cal);
        float muY = Share(w.SideGrip, angle, cal.SideSlipScale, cal) * (1f + cal.SideGripGain);
        s.CapX = MathF.Max(0f, muX * load * s.Grip * s.Load * h);
        s.CapY = MathF.Max(0f, muY * load * s.Grip * s.Load * h);
        var cf = Vector3.Cross(s.Arm, s.Forward);
        var cs = Vector3.Cross(s.Arm, s.Side);
        s.MassHeld = 1f / (_invMass + Vector3.Dot(cf, Mul(_invI, cf)));
        s.MassLong = 1f / (1f / s.MassHeld + r * r / s.Inertia);
        s.MassSide = 1f / (_invMass + Vector3.Dot(cs, Mul(_invI, cs)));
        if (s.Resistance > 0f)
        {
            // The surface holds the rolling tyre back; it can stop it but never push it the other way.
            float drag = MathF.Min(s.Resistance * s.Load * h, MathF.Abs(along) * s.MassHeld);
            ApplyImpulse(ref _v, ref _av, _invMass, _invI, s.Arm, s.Forward * (-MathF.Sign(along) * drag));
        }
        // Warm start from the previous sub-step, inside this sub-step's caps.
        s.AccX = s.PrevX * WarmStart;
        s.AccY = s.PrevY * WarmStart;
        Project(ref s.AccX, ref s.AccY, s.CapX, s.CapY);
        ApplyImpulse(ref _v, ref _av, _invMass, _invI, s.Arm, s.Forward * s.AccX + s.Side * s.AccY);
        w.Omega -= s.AccX * r / s.Inertia;
    }

    /// <summary>A curve's share of the ground's grip at a slip (in the calibration's units), its stiffness applied.</summary>
    private static float Share(in GripCurve curve, float slip, float scale, in TyreCalibration cal)
    {
        float stiffness = MathF.Min(MathF.Max(0f, curve.Stiffness) * cal.GripPerStiffness, cal.MaxGrip);
        return curve.ShareOfPeak(scale > 0f ? slip / scale : slip) * stiffness;
    }

    /// <summary>Grip per newton against the wheel's share of the body's weight: a tyre pressed harder grips less per newton.</summary>
    private float LoadShare(float sensitivity, float load)
    {
        if (!(sensitivity > 0f) || !(_staticLoad > 0f)) return 1f;
        return Math.Clamp(1f - sensitivity * (load / _staticLoad - 1f), MinLoadShare, 1f + sensitivity);
    }

    /// <summary>
    /// Each coupling's reach this sub-step (its viscous torque at the gap the sub-step starts with, within its lock)
    /// and its effective inertia; couplings start each sub-step slack.
    /// </summary>
    private void PrepareTies(float h)
    {
        for (int t = 0; t < _tieCount; t++)
        {
            ref var tie = ref _ties[t];
            tie.Acc = 0f;
            float k = GroupCompliance(tie.First) + GroupCompliance(tie.Second);
            tie.Mass = k > 0f ? 1f / k : 0f;
            float gap = MathF.Abs(MeanSpin(tie.First) - MeanSpin(tie.Second));
            tie.Reach = MathF.Min(tie.Cap, tie.Viscosity * gap) * h;
        }
    }

    private float GroupCompliance(int[] group)
    {
        float n = group.Length, k = 0f;
        foreach (int i in group) k += 1f / (n * n * _state[i].Inertia);
        return k;
    }

    private float MeanSpin(int[] group)
    {
        float sum = 0f;
        foreach (int i in group) sum += _wheels[i].Omega;
        return sum / group.Length;
    }

    private void Spin(int[] group, float impulse)
    {
        float each = impulse / group.Length;
        foreach (int i in group) _wheels[i].Omega += each / _state[i].Inertia;
    }

    /// <summary>Draws the groups' mean spins together, passing no more than the coupling's torque over the sub-step.</summary>
    private void SolveTie(ref Tie tie)
    {
        float gap = MeanSpin(tie.First) - MeanSpin(tie.Second);
        float acc = Math.Clamp(tie.Acc - gap * tie.Mass, -tie.Reach, tie.Reach);
        float d = acc - tie.Acc;
        tie.Acc = acc;
        Spin(tie.First, d);
        Spin(tie.Second, -d);
    }

    /// <summary>One pass of the sequential impulses for one wheel: the tyre along and across, then the brake on the spin.</summary>
    private void SolveGrip(int i)
    {
        ref var s = ref _state[i];
        if (!s.Grounded) return;
        var w = _wheels[i];
        float r = s.Radius;
        float brake = s.Brake;
        // While the brake holds the wheel, the tyre works against the car alone; a light wheel
        // against a heavy car would otherwise take many passes to settle.
        bool held = brake > 0f && MathF.Abs(s.AccBrake) < brake * 0.999f;
        var vp = ContactVelocity(_v, _av, s);
        float slipX = Vector3.Dot(vp, s.Forward) - w.Omega * r, slipY = Vector3.Dot(vp, s.Side);
        float newX = s.AccX - slipX * (held ? s.MassHeld : s.MassLong);
        float newY = s.AccY - slipY * s.MassSide;
        if (!Inside(newX, newY, s.CapX, s.CapY)) Slide(ref newX, ref newY, slipX, slipY, s.CapX, s.CapY);
        float dX = newX - s.AccX, dY = newY - s.AccY;
        s.AccX = newX;
        s.AccY = newY;
        ApplyImpulse(ref _v, ref _av, _invMass, _invI, s.Arm, s.Forward * dX + s.Side * dY);
        w.Omega -= dX * r / s.Inertia;
        if (brake > 0f)
        {
            // The brake never turns the wheel backwards: it only takes spin out, up to its torque.
            float acc = Math.Clamp(s.AccBrake - w.Omega * s.Inertia, -brake, brake);
            w.Omega += (acc - s.AccBrake) / s.Inertia;
            s.AccBrake = acc;
        }
    }

    /// <summary>The wheel's spin angle, its contact as the game reads it, and the push back on a dynamic ground body.</summary>
    private void Publish(int i, float h)
    {
        var w = _wheels[i];
        ref var s = ref _state[i];
        w.Grounded = s.Grounded;
        w.SpinAngle = MathExtF.Repeat(w.SpinAngle + w.Omega * h, 2f * MathF.PI);
        if (!s.Grounded) return;
        s.PrevX = s.AccX;
        s.PrevY = s.AccY;
        float r = s.Radius;
        var vp = ContactVelocity(_v, _av, s);
        w.Hit.Collider = s.GroundCollider!;
        w.Hit.Point = s.Point;
        w.Hit.Normal = s.Normal;
        w.Hit.RollDirection = s.Forward;
        w.Hit.SideDirection = s.Side;
        float along = Vector3.Dot(vp, s.Forward);
        w.Hit.RollSlip = along - w.Omega * r;
        w.Hit.SideSlip = Vector3.Dot(vp, s.Side);
        w.Hit.SlipRatio = w.Hit.RollSlip / MathF.Max(MathF.Abs(along), SlipSpeedFloor);
        w.Hit.SlipAngle = MathF.Atan2(w.Hit.SideSlip, MathF.Abs(along)) * MathExtF.DegreesPerRadian;
        // The ground body takes the opposite of what the wheel gave the car.
        if (s.GroundBody != null && _dynamic)
        {
            var j = s.Forward * s.AccX + s.Side * s.AccY + s.Normal * (w.Hit.Load * h);
            s.GroundBody.ApplyImpulse(-j, s.Point);
        }
    }

    /// <summary>The tyre's contact point's velocity relative to the ground under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 ContactVelocity(Vector3 v, Vector3 av, in State s)
    {
        var vp = v + Vector3.Cross(av, s.Arm);
        return s.GroundBody is { } b ? vp - ((Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, s.Point - (Vector3)b.Position)) : vp;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(float x, float y, float cx, float cy)
    {
        if (!(cx > 0f) || !(cy > 0f)) return MathF.Abs(x) <= cx && MathF.Abs(y) <= cy;
        float ex = x / cx, ey = y / cy;
        return ex * ex + ey * ey <= 1f;
    }

    /// <summary>
    /// A sliding tyre pushes against the way its contact slides, on the edge of its friction ellipse: a locked or
    /// spinning wheel slides mostly along itself and keeps little to hold the car sideways, and four locked wheels
    /// slide straight on.
    /// </summary>
    private static void Slide(ref float x, ref float y, float slipX, float slipY, float cx, float cy)
    {
        float len = MathF.Sqrt(slipX * slipX + slipY * slipY);
        if (!(len > SlideSpeed) || !(cx > 0f) || !(cy > 0f))
        {
            Project(ref x, ref y, cx, cy);
            return;
        }
        float ux = -slipX / len, uy = -slipY / len;
        float ex = ux / cx, ey = uy / cy;
        float t = 1f / MathF.Sqrt(ex * ex + ey * ey);
        x = ux * t;
        y = uy * t;
    }

    /// <summary>
    /// Holds the impulses along and across the tyre inside one friction ellipse: a tyre spent on drive or braking
    /// has that much less to turn with.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Project(ref float x, ref float y, float cx, float cy)
    {
        if (!(cx > 0f) || !(cy > 0f))
        {
            x = Math.Clamp(x, -cx, cx);
            y = Math.Clamp(y, -cy, cy);
            return;
        }
        float ex = x / cx, ey = y / cy;
        float e = ex * ex + ey * ey;
        if (e <= 1f) return;
        float k = 1f / MathF.Sqrt(e);
        x *= k;
        y *= k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyImpulse(ref Vector3 v, ref Vector3 av, float invMass, in Matrix4x4 invI, Vector3 arm, Vector3 j)
    {
        v += j * invMass;
        av += Mul(invI, Vector3.Cross(arm, j));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Mul(in Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    private static Matrix4x4 WorldInverseInertia(RigidBody body, Quaternion q)
    {
        var l = body.InverseInertia;
        var local = new Matrix4x4(l.M11, l.M12, l.M13, 0, l.M12, l.M22, l.M23, 0, l.M13, l.M23, l.M33, 0, 0, 0, 0, 1);
        var rot = Matrix4x4.CreateFromQuaternion(q);
        // Row vectors: v·Rᵀ·I⁻¹·R rotates into the body, applies the tensor, rotates back.
        return Matrix4x4.Transpose(rot) * local * rot;
    }
}
