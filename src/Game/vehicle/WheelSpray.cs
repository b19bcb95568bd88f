using System.Numerics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// What the tyres throw up in mud, beside the dust of the wheels' own ground effect: clods and spray flung back off
/// each tyre at a rate and speed that grow with its slip and its spin, and a splash as a tyre drops into standing
/// water. Each wheel's systems are made once, at its contact point; their particles are bounded by the systems' limits.
/// </summary>
public sealed class WheelSpray : Component
{
    /// <summary>Water deeper than this at the contact counts as the tyre in it; it counts as out only below <see cref="WaterOut"/>.</summary>
    private const float WaterIn = 0.4f, WaterOut = 0.2f;

    private BuggyControl? _car;
    private Node[] _at = [];
    private ParticleSystem[] _clods = [], _spray = [], _splash = [];
    private bool[] _inWater = [];

    protected override void OnFirstFrame()
    {
        _car = Get<BuggyControl>();
        int n = _car?._wheels.Length ?? 0;
        _at = new Node[n];
        _clods = new ParticleSystem[n];
        _spray = new ParticleSystem[n];
        _splash = new ParticleSystem[n];
        _inWater = new bool[n];
        for (int i = 0; i < n; i++)
        {
            _at[i] = new Node($"Wheel Spray {i}", Node);
            (_clods[i], _spray[i], _splash[i]) = BuggyEffects.WheelSpray(_at[i]);
        }
    }

    protected override void OnFrame()
    {
        if (_car == null) return;
        for (int i = 0; i < _at.Length; i++) Wheel(i, _car._wheels[i].collider);
    }

    private void Wheel(int i, WheelCollider? c)
    {
        if (c == null || !c.TryGetGroundContact(out var hit))
        {
            Throw(i, 0f, 0f);
            _inWater[i] = false;
            return;
        }
        _at[i].Position = hit.Point + hit.Normal * 0.1f;
        float rim = c.Rpm * (2f * MathF.PI / 60f) * c.Radius;
        // The tread's speed over the ground: a tyre spinning in place throws as much as one rolling fast.
        float churn = MathF.Abs(hit.RollSlip) + 0.5f * MathF.Abs(hit.SideSlip) + 0.2f * MathF.Abs(rim);
        bool mud = GroundKinds.SurfaceTag(hit.Collider, hit.Point) == GroundKinds.Mud;
        // Off the back of a tyre turning forward, off the front of one turning back, along its steer.
        float yaw = (rim >= 0f ? 180f : 0f) + c.SteerAngle;
        _clods[i].Shape.Rotation = new Vector3(-45f, yaw, 0f);
        _spray[i].Shape.Rotation = new Vector3(-30f, yaw, 0f);
        Throw(i, mud ? churn : 0f, MathF.Abs(hit.RollSlip + rim));

        float water = StandingWater.At(hit.Collider, hit.Point, hit.Normal);
        bool wasIn = _inWater[i];
        _inWater[i] = water > (wasIn ? WaterOut : WaterIn);
        float travel = MathF.Abs(hit.RollSlip + rim);
        if (_inWater[i] && !wasIn && travel > 1f)
        {
            var splash = _splash[i];
            splash.Base.Speed = MathF.Min(1.5f + 0.3f * travel, 6f);
            splash.Emit((int)MathF.Min(8f + 1.5f * travel, 30f));
        }
    }

    /// <summary>Sets the clods' and spray's rates and speeds from how hard the tread churns; 0 stops them.</summary>
    private void Throw(int i, float churn, float travel)
    {
        float over = MathF.Max(0f, churn - 0.5f);
        _clods[i].Emission.PerSecond = MathF.Min(over * 4f, 60f);
        _spray[i].Emission.PerSecond = MathF.Min(over * 8f, 120f);
        float speed = MathF.Min(2f + 0.3f * churn, 9f);
        _clods[i].Base.Speed = speed;
        // Spray leaves a fast tyre faster than the clods do.
        _spray[i].Base.Speed = MathF.Min(speed * 1.2f + 0.1f * travel, 10f);
    }
}
