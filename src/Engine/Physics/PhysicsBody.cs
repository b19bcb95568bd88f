using System.Numerics;
using Jitter2.Dynamics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Physics;

/// <summary>
/// A simulated body on its node. Colliders on the node and its children (not under another body) form its shape.
/// The node's pose and the body's pose follow each other: writing the node moves the body, each physics step
/// writes the body back to the node.
/// </summary>
public sealed class PhysicsBody : Component
{
    [Stored] private float _mass = 1f;
    [Stored] private Vector3 _centerOfMass;
    [Stored] private bool _centerOfMassSet;
    [Stored] private bool _isKinematic;

    /// <summary>Linear drag: velocity shrinks by 1/(1 + drag·dt).</summary>
    public float LinearDrag;
    public float AngularDrag = 0.05f;
    /// <summary>Air drag: a force of quadraticDrag·speed² against the motion.</summary>
    public float QuadraticDrag;
    public bool UsesGravity = true;
    /// <summary>Ties between the spins of the wheels on this body (differentials), solved with the wheels.</summary>
    public readonly List<SpinCoupling> SpinCouplings = new();

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal Vector3 PendingForce, PendingTorque;
    internal bool PoseDirty;
    private bool _hasMoveRotation, _hasMovePosition;
    private Quaternion _moveRotation;
    private Vector3 _movePosition;
    private Action? _onPoseChanged;
    // Values written before the body exists (e.g. at creation) are kept until it does.
    private Vector3 _velocity, _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            World?.RefreshMass(this);
        }
    }

    /// <summary>Centre of mass in the node's local space. Until set, the centroid of the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMassSet = true;
            if (value == _centerOfMass) return;
            var old = _centerOfMass;
            _centerOfMass = value;
            World?.MoveCenterOfMass(this, old);
        }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;

    internal void SetAutomaticCenterOfMass(Vector3 c) => _centerOfMass = c;

    /// <summary>Returns the centre of mass to the colliders' centroid.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.RefreshMass(this);
    }

    public Vector3 WorldCenterOfMass => Body != null ? (Vector3)Body.Position : Node.PointToWorld(_centerOfMass);

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body != null) Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            // A non-finite velocity would poison the whole world: it is dropped.
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            _velocity = value;
            if (Body != null) Body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value;
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint)
    {
        if (Body == null) return _velocity;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        switch (mode)
        {
            case ForceKind.Force: PendingForce += force; break;
            case ForceKind.Acceleration: PendingForce += force * _mass; break;
            case ForceKind.Impulse: Velocity += force / _mass; break;
            case ForceKind.VelocityStep: Velocity += force; break;
        }
    }

    public void AddForceAt(Vector3 force, Vector3 worldPoint, ForceKind mode = ForceKind.Force)
    {
        AddForce(force, mode);
        var arm = worldPoint - WorldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Force)
    {
        switch (mode)
        {
            case ForceKind.Force: PendingTorque += torque; break;
            case ForceKind.Acceleration: PendingTorque += torque * _mass; break;
            case ForceKind.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceKind.VelocityStep: AngularVelocity += torque; break;
        }
    }

    public void AddLocalForce(Vector3 force, ForceKind mode = ForceKind.Force) => AddForce(Node.DirectionToWorld(force), mode);

    /// <summary>Turns the body to a rotation at the next physics step (kinematic bodies sweep there and push what they meet).</summary>
    public void TurnTo(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    /// <summary>Moves the body to a position at the next physics step (kinematic bodies sweep there and push what they meet).</summary>
    public void MoveTo(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body == null) return torque / _mass;
        return PhysicsMath.MulInverseInertia(Body, torque);
    }

    protected internal override void OnEnabled()
    {
        _onPoseChanged ??= () => { if (World is not { WritingPoses: true }) PoseDirty = true; };
        Node.PoseChanged += _onPoseChanged;
        Node.Scene?.Physics.AddBody(this);
    }

    protected internal override void OnDisabled()
    {
        if (_onPoseChanged != null) Node.PoseChanged -= _onPoseChanged;
        if (Body != null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
        World?.RemoveBody(this);
    }

    /// <summary>Moves queued by MovePosition/MoveRotation, applied at the start of a step.</summary>
    internal void ApplyMoves(float dt)
    {
        if (Body == null || (!_hasMovePosition && !_hasMoveRotation)) return;
        var rot = _hasMoveRotation ? _moveRotation : (Quaternion)Body.Orientation;
        var nodePos = _hasMovePosition ? _movePosition : (Vector3)Body.Position - Vector3.Transform(_centerOfMass, Body.Orientation);
        var com = nodePos + Vector3.Transform(_centerOfMass, rot);
        if (_isKinematic && dt > 0f)
        {
            KinematicMoving = true;
            // Kinematic bodies get the velocity that carries them there in one step, so contacts respond.
            Body.Velocity = (com - (Vector3)Body.Position) / dt;
            var dq = rot * Quaternion.Conjugate(Body.Orientation);
            if (dq.W < 0) dq = -dq;
            float angle = 2f * MathF.Acos(MathF.Min(1f, dq.W));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            Body.AngularVelocity = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt) : Vector3.Zero;
        }
        else
        {
            Body.Orientation = rot;
            Body.Position = com;
        }
        _hasMovePosition = _hasMoveRotation = false;
    }

    /// <summary>A kinematic body swept this step by a move; it stops again after the step.</summary>
    internal bool KinematicMoving;

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
