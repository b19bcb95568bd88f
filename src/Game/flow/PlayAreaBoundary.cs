using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Flow;

/// <summary>
/// The soft edge of the playable ground: a buggy that gets over the rim, beyond the square of the given half
/// side and still heading out, is turned to face the middle and set down again by the camera's righting lift.
/// </summary>
public sealed class PlayAreaBoundary : Component
{
    public float halfExtent = 900f;

    private LevelControl? _level;
    private VehicleCamera? _camera;

    protected override void OnFirstFrame()
    {
        _level = Get<LevelControl>();
        _camera = Engine.Scenes.FindFirst<VehicleCamera>();
    }

    protected override void OnFrame()
    {
        var buggy = _level?.Buggy;
        if (buggy == null || _camera == null || _camera.restTime != 0f) return;
        var p = buggy.Node.Position;
        if (MathF.Abs(p.X) <= halfExtent && MathF.Abs(p.Z) <= halfExtent) return;
        var body = buggy.Get<PhysicsBody>();
        var inward = new Vector3(-p.X, 0f, -p.Z);
        if (body == null || Vector3.Dot(body.Velocity, inward) > 0f) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // The righting lift keeps the camera's heading; the camera is turned to the middle first.
        _camera.Node.Rotation = MathExtF.FromEuler(0f, MathF.Atan2(inward.X, inward.Z) * MathExtF.DegreesPerRadian, 0f);
        _camera.RestCar();
        Engine.Log.Info("The buggy reached the edge of the level and was turned back.", this);
    }
}
