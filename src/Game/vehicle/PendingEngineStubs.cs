// Temporary stand-ins for engine types other branches are building; removed as each one is merged.
using System.Numerics;

namespace Mudlark.Engine
{
    public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

    public sealed class Rigidbody : Component
    {
        public float mass = 1f;
        public float drag;
        public float angularDrag = 0.05f;
        public bool isKinematic;
        public Vector3 centerOfMass;
        public Vector3 velocity;
        public Vector3 angularVelocity;
        public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _ = (force, mode);
        public void MoveRotation(Quaternion rotation) => node.rotation = rotation;
    }

    public sealed class BoxCollider : Collider
    {
        public Vector3 center;
        public Vector3 size = Vector3.One;
    }

    public struct JointSpring
    {
        public float spring;
        public float damper;
        public float targetPosition;
    }

    public struct WheelFrictionCurve
    {
        public float extremumSlip;
        public float extremumValue;
        public float asymptoteSlip;
        public float asymptoteValue;
        public float stiffness;
    }

    public struct WheelHit
    {
        public Collider collider;
        public Vector3 point;
        public Vector3 normal;
        public float forwardSlip;
        public float sidewaysSlip;
    }

    public sealed class WheelCollider : Collider
    {
        public float radius = 0.5f;
        public float mass = 20f;
        public float suspensionDistance = 0.3f;
        public JointSpring suspensionSpring = new() { spring = 35000, damper = 4500, targetPosition = 0.5f };
        public WheelFrictionCurve forwardFriction = new() { extremumSlip = 1, extremumValue = 20000, asymptoteSlip = 2, asymptoteValue = 10000, stiffness = 1 };
        public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 1, extremumValue = 20000, asymptoteSlip = 2, asymptoteValue = 10000, stiffness = 1 };
        public float motorTorque;
        public float brakeTorque;
        public float steerAngle;
        public float rpm { get; internal set; }
        public bool isGrounded { get; internal set; }
        public bool GetGroundHit(out WheelHit hit)
        {
            hit = default;
            return false;
        }
    }
}

namespace Mudlark.Engine.Raylib
{
    public sealed record WindowHostOptions
    {
        public int? Frames { get; init; }
        public float? FixedDt { get; init; }
        public string? ScreenshotPath { get; init; }
        public string? FirstScene { get; init; }
    }

    public static class WindowHost
    {
        public static int Run(Engine engine, WindowHostOptions options) => _ = engine == null || options == null ? 1 : 1;
    }
}
