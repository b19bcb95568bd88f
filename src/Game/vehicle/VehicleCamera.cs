using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.UI;
using Mudlark.Game.Services;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The game camera: sits at the vehicle's first view point, turns smoothly toward it, widens its field of
/// view with speed and keeps the vehicle's dashboard up to date. Idle until <see cref="Init"/>.
/// </summary>
public sealed class VehicleCamera : Component
{
    public Node? target;
    // Stored settings: scene copies write them, so they cannot be read-only.
#pragma warning disable IDE0044
    [Stored] private float minFov = 85f;
    [Stored] private float maxFov = 110f;
#pragma warning restore IDE0044
    public List<Node> cameraSwitchView = new();
    [RunTime] public int Switch;
    public int gearst;
    public float thisAngle = -150f;
    public float restTime;
    private PhysicsBody? _myRigidbody;
    private BuggyControl? _carScript;
    private SceneCamera? _camera;
    private PlayerSettings? _settings;
    private readonly List<TerrainSurface> _grounds = new();

    /// <summary>
    /// Metres the camera keeps above the ground. On a steep climb (the rim at the level's edge most of all) the view
    /// point behind and above the buggy dips into the slope, and from under the ground the world shows as a slab
    /// floating in the sky.
    /// </summary>
    public const float GroundClearance = 1f;

    // Follow settings kept with the scene for camera designers; the placement in OnFrame does not read them.
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float angle = 20f;
    public float lerpStiffness = 11f;
    public int lineOfSightMask;

    /// <summary>Takes the vehicle set in <see cref="target"/>; called once by the level.</summary>
    public void Init()
    {
        _camera = Get<SceneCamera>();
        _settings = PlayerSettings.Of(Engine);
        _carScript = target!.Get<BuggyControl>();
        _myRigidbody = target.Get<PhysicsBody>();
        cameraSwitchView = _carScript!.carSetting.cameraSwitchView;
    }

    public void CameraSwitch()
    {
        Switch += 1;
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    // The hooks are bound to on-screen controls, which a player can press before the level has called Init():
    // until then they do nothing, like the rest of the camera.
    public void CarAccelForward(float amount)
    {
        if (_carScript != null) _carScript.accelFwd = amount;
    }

    public void CarAccelBack(float amount)
    {
        if (_carScript != null) _carScript.accelBack = amount;
    }

    public void CarSteer(float amount)
    {
        if (_carScript != null) _carScript.steerAmount = amount;
    }

    public void CarHandBrake(bool breaking)
    {
        if (_carScript != null) _carScript.brake = breaking;
    }

    public void CarShift(bool shifting)
    {
        if (_carScript != null) _carScript.shift = shifting;
    }

    /// <summary>Rights the vehicle: a push up and a turn upright about the camera's heading; 2 s cool-down.</summary>
    public void RestCar()
    {
        if (restTime != 0 || _myRigidbody == null) return;
        _carScript!.Right(Node.EulerDegrees.Y);
        restTime = 2f;
    }

    protected override void OnFrame()
    {
        if (target == null || _carScript == null) return;
        var engine = Engine;
        if (_settings!.Keys.WasPressed(engine.Input, GameAction.Restart) && !AdPause.IsAdUp(engine)) engine.Scenes.ReloadActive();
        float dt = engine.Time.Delta;
        if (restTime != 0) restTime = MathExtF.StepToward(restTime, 0, dt);

        RefreshDashboard();

        // The player's field of view takes the place of the one at rest; speed widens it by the same range.
        float rest = _settings.FieldOfView.Value, widest = rest + (maxFov - minFov);
        _camera!.FieldOfView = MathExtF.Clamp(_carScript.speed / 10f + rest, rest, widest);
        var view = cameraSwitchView[0];
        Node.Position = AboveGround(view.Position);
        Node.Rotation = Quaternion.Lerp(Node.Rotation, view.Rotation, MathExtF.Clamp01(dt * 10f));
    }

    /// <summary>The point, raised where the ground under it comes nearer than the clearance.</summary>
    private Vector3 AboveGround(Vector3 p)
    {
        if (_grounds.Count == 0) Node.Scene?.FindAll(_grounds);
        foreach (var ground in _grounds)
        {
            if (ground.IsDestroyed)
            {
                // A terrain put in place of another (a restored snapshot): found again next frame.
                _grounds.Clear();
                return p;
            }
            if (ground.TerrainData is not { } data) continue;
            var corner = ground.Node.Position;
            if (p.X < corner.X || p.Z < corner.Z || p.X > corner.X + data.Size.X || p.Z > corner.Z + data.Size.Z) continue;
            float floor = corner.Y + ground.HeightAt(p) + GroundClearance;
            return p.Y < floor ? p with { Y = floor } : p;
        }
        return p;
    }

    private void RefreshDashboard()
    {
        var car = _carScript!;
        var refs = car.carRefs;
        gearst = car.currentGear;
        if (refs.speedText != null) refs.speedText.Content = NumberText.Of((int)car.speed);
        if (refs.gearText != null) SetGear(refs.gearText, car);
        thisAngle = MathExtF.Clamp(car.motorRPM / 20f - 175f, -180f, 90f);
        if (refs.rpmNeedle != null)
        {
            var e = refs.rpmNeedle.LocalEulerDegrees;
            refs.rpmNeedle.LocalRotation = MathExtF.FromEuler(e.X, e.Y, thisAngle);
        }
    }

    private void SetGear(Text gearText, BuggyControl car)
    {
        if (car.carSetting.automaticGear)
        {
            if (gearst >= 1 && car.speed > 1) Show(gearText, Color.Green, NumberText.Of(gearst));
            else if (car.speed > 1) Show(gearText, Color.Red, "R");
            else Show(gearText, Color.White, "N");
        }
        else if (car.NeutralGear) Show(gearText, Color.White, "N");
        else if (car.currentGear != 0) Show(gearText, Color.Green, NumberText.Of(car.currentGear));
        else Show(gearText, Color.Red, "R");
    }

    private static void Show(Text t, Color color, string text)
    {
        t.Color = color;
        t.Content = text;
    }
}
