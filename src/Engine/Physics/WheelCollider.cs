using System.Numerics;

namespace Mudlark.Engine;

/// <summary>Suspension spring: spring (N/m), damper (N·s/m) and the rest point as a fraction of the travel.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    /// <summary>0: the spring is relaxed at full extension; 1: at full compression.</summary>
    public float targetPosition;
}

/// <summary>
/// Grip against slip (metres per second): a cubic rise to the extremum, a smooth fall to the asymptote, flat beyond.
/// Values are force-like: value · stiffness / 17500 is the friction coefficient (times the ground's grip);
/// 0 stiffness means no grip.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>
    /// Along the tyre: a spinning or locked tyre keeps over four fifths of its peak, so a wheel that lets go under
    /// full torque can find its grip again instead of running away to the rev ceiling.
    /// </summary>
    public static WheelFrictionCurve Forward => new()
    {
        extremumSlip = 1f, extremumValue = 6000f, asymptoteSlip = 2f, asymptoteValue = 5000f, stiffness = 1f,
    };

    /// <summary>Across the tyre: past the peak a sliding tyre keeps about nine tenths of it.</summary>
    public static WheelFrictionCurve Sideways => new()
    {
        extremumSlip = 1f, extremumValue = 8000f, asymptoteSlip = 2f, asymptoteValue = 7500f, stiffness = 1f,
    };

    /// <summary>The curve's value at a slip (odd: the sign follows the slip), stiffness not applied.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s < extremumSlip)
        {
            float a = s / extremumSlip;
            v = extremumValue * (-a * a * a + a * a + a);
        }
        else if (s < asymptoteSlip)
        {
            float b = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            v = extremumValue + (asymptoteValue - extremumValue) * (3f * b * b - 2f * b * b * b);
        }
        else v = asymptoteValue;
        return slip < 0 ? -v : v;
    }

    /// <summary>
    /// Grip available at a slip: the peak up to the extremum (the solver holds the wheel there), the curve beyond.
    /// </summary>
    internal readonly float Ceiling(float slip)
    {
        float s = MathF.Abs(slip);
        return s <= extremumSlip ? extremumValue : Evaluate(s);
    }
}

/// <summary>The ground under a wheel, as of the last physics sub-step.</summary>
public struct WheelHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float force;
    /// <summary>Contact speed along the tyre minus rim speed, m/s: negative under drive, positive under braking.</summary>
    public float forwardSlip;
    /// <summary>Contact speed across the tyre, m/s (positive to the right).</summary>
    public float sidewaysSlip;
}

/// <summary>
/// A ray-cast wheel on a rigid body: suspension along the node's down axis from the node's position (the wheel
/// centre at full compression), drive and brake torque on the wheel's spin, and tyre grip solved at velocity level.
/// Steer angle turns the wheel about the node's up axis, positive to the right.
/// </summary>
public sealed class WheelCollider : Component
{
    public float radius = 0.5f;
    /// <summary>Mass of the wheel, kg: its spin inertia is ½·mass·radius².</summary>
    public float mass = 20f;
    /// <summary>Spin lost to the axle bearings, N·m·s.</summary>
    public float wheelDampingRate = 0.25f;
    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Wheel centre (at full compression) in the node's frame.</summary>
    public Vector3 center;
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0f };
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.Forward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.Sideways;

    [RunTime] public float motorTorque;
    [RunTime] public float brakeTorque;
    /// <summary>Degrees about the node's up axis.</summary>
    [RunTime] public float steerAngle;

    // Run-time state, written by the wheel solver.
    internal float Omega;
    internal float SpinAngle;
    internal bool Grounded;
    internal WheelHit Hit;
    internal float Compression;
    internal Rigidbody? Owner;
    internal Vector3 MountWorld, DownWorld;
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float rpm => Omega * 60f / (2f * MathF.PI);

    public bool isGrounded => Grounded;

    public Rigidbody? attachedRigidbody => Owner;

    /// <summary>Suspension compression in metres (0 = fully extended).</summary>
    public float compression => Compression;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return Grounded;
    }

    /// <summary>World pose of the wheel: centre on the suspension, turned by steer and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        if (Owner == null)
        {
            pos = node.TransformPoint(center) - node.up * suspensionDistance;
            quat = node.rotation;
            return;
        }
        float ext = MathF.Max(0f, suspensionDistance - Compression);
        pos = MountWorld + DownWorld * ext;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathExtF.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        quat = Quaternion.Normalize(BodyRotation * LocalRotation * steer * spin);
    }

    protected internal override void OnEnabled() => node.Scene?.Physics.AddWheel(this);

    protected internal override void OnDisabled()
    {
        node.Scene?.PhysicsOrNull?.RemoveWheel(this);
        Owner = null;
        Grounded = false;
    }
}
