using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a rigid body: suspension along the node's down axis from the node's position (the wheel
/// centre at full compression), drive and brake torque on the wheel's spin, and tyre grip solved at velocity level.
/// Steer angle turns the wheel about the node's up axis, positive to the right.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius = 0.5f;
    /// <summary>Mass of the wheel, kg: its spin inertia is ½·mass·radius².</summary>
    public float Mass = 20f;
    /// <summary>Spin lost to the axle bearings, N·m·s.</summary>
    public float SpinDamping = 0.25f;
    /// <summary>
    /// Traction control: the most slip ratio the drive may spin the tyre to over the ground (in the air, over the
    /// body's speed along the wheel); the drive's torque beyond what keeps it there is withheld, as an engine's
    /// traction control cuts it. Infinite leaves the drive whole.
    /// </summary>
    public float TractionSlip = float.PositiveInfinity;
    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionTravel = 0.3f;
    /// <summary>Wheel centre (at full compression) in the node's frame.</summary>
    public Vector3 Center;
    public SpringSettings Suspension = new() { Stiffness = 35000f, Damping = 4500f, RestPosition = 0f };
    public TyreCalibration Calibration = TyreCalibration.Plain;
    public GripCurve RollGrip = GripCurve.Forward;
    public GripCurve SideGrip = GripCurve.Sideways;

    [RunTime] public float MotorTorque;
    [RunTime] public float BrakeTorque;
    /// <summary>Degrees about the node's up axis.</summary>
    [RunTime] public float SteerAngle;

    // Run-time state, written by the wheel solver.
    internal float Omega;
    internal float SpinAngle;
    internal bool Grounded;
    internal WheelContact Hit;
    internal float CurrentCompression;
    internal PhysicsBody? Owner;
    internal Vector3 MountWorld, DownWorld;
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => Omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => Grounded;

    public PhysicsBody? OwnerBody => Owner;

    /// <summary>Suspension compression in metres (0 = fully extended).</summary>
    public float Compression => CurrentCompression;

    public bool TryGetGroundContact(out WheelContact hit)
    {
        hit = Hit;
        return Grounded;
    }

    /// <summary>World pose of the wheel: centre on the suspension, turned by steer and spun.</summary>
    public void GetWheelPose(out Vector3 pos, out Quaternion quat)
    {
        if (Owner == null)
        {
            pos = Node.PointToWorld(Center) - Node.Up * SuspensionTravel;
            quat = Node.Rotation;
            return;
        }
        float ext = MathF.Max(0f, SuspensionTravel - CurrentCompression);
        pos = MountWorld + DownWorld * ext;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathExtF.RadiansPerDegree);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        quat = Quaternion.Normalize(BodyRotation * LocalRotation * steer * spin);
    }

    protected internal override void OnEnabled() => Node.Scene?.Physics.AddWheel(this);

    protected internal override void OnDisabled()
    {
        Node.Scene?.PhysicsOrNull?.RemoveWheel(this);
        Owner = null;
        Grounded = false;
    }
}
