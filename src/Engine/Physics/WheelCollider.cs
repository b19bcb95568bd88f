using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Physics;

/// <summary>Suspension spring: spring (N/m), damper (N·s/m) and the rest point as a fraction of the travel.</summary>
public struct SpringSettings
{
    public float Stiffness;
    public float Damping;
    /// <summary>0: the spring is relaxed at full extension; 1: at full compression.</summary>
    public float RestPosition;
}

/// <summary>
/// Grip against slip (metres per second): a cubic rise to the extremum, a smooth fall to the asymptote, flat beyond.
/// Values are force-like: value · stiffness / 17500 is the friction coefficient (times the ground's grip);
/// 0 stiffness means no grip.
/// </summary>
public struct GripCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>
    /// Along the tyre: a spinning or locked tyre keeps over four fifths of its peak, so a wheel that lets go under
    /// full torque can find its grip again instead of running away to the rev ceiling.
    /// </summary>
    public static GripCurve Forward => new()
    {
        ExtremumSlip = 1f, ExtremumValue = 6000f, AsymptoteSlip = 2f, AsymptoteValue = 5000f, Stiffness = 1f,
    };

    /// <summary>Across the tyre: past the peak a sliding tyre keeps about nine tenths of it.</summary>
    public static GripCurve Sideways => new()
    {
        ExtremumSlip = 1f, ExtremumValue = 8000f, AsymptoteSlip = 2f, AsymptoteValue = 7500f, Stiffness = 1f,
    };

    /// <summary>The curve's value at a slip (odd: the sign follows the slip), stiffness not applied.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s < ExtremumSlip)
        {
            float a = s / ExtremumSlip;
            v = ExtremumValue * (-a * a * a + a * a + a);
        }
        else if (s < AsymptoteSlip)
        {
            float b = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * (3f * b * b - 2f * b * b * b);
        }
        else v = AsymptoteValue;
        return slip < 0 ? -v : v;
    }

    /// <summary>
    /// Grip available at a slip: the peak up to the extremum (the solver holds the wheel there), the curve beyond.
    /// </summary>
    internal readonly float Ceiling(float slip)
    {
        float s = MathF.Abs(slip);
        return s <= ExtremumSlip ? ExtremumValue : Evaluate(s);
    }
}

/// <summary>The ground under a wheel, as of the last physics sub-step.</summary>
public struct WheelContact
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RollDirection;
    public Vector3 SideDirection;
    /// <summary>Suspension force in newtons.</summary>
    public float Load;
    /// <summary>Contact speed along the tyre minus rim speed, m/s: negative under drive, positive under braking.</summary>
    public float RollSlip;
    /// <summary>Contact speed across the tyre, m/s (positive to the right).</summary>
    public float SideSlip;
}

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
    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionTravel = 0.3f;
    /// <summary>Wheel centre (at full compression) in the node's frame.</summary>
    public Vector3 Center;
    public SpringSettings Suspension = new() { Stiffness = 35000f, Damping = 4500f, RestPosition = 0f };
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
