using System.Numerics;

namespace Mudlark.Engine.Physics;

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
    /// <summary>Slip ratio: <see cref="RollSlip"/> over the rolling speed (at least 1 m/s).</summary>
    public float SlipRatio;
    /// <summary>Slip angle, degrees: the contact's path off the tyre's heading (positive to the right).</summary>
    public float SlipAngle;
}
