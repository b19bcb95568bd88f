using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Input;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using QuarnLibrary;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The player's buggy: every setting of the vehicle, its run-time engine, gearbox, slip and input state,
/// and the four wheel colliders it builds for itself at creation. The drive step is in BuggyControl.Drive.cs.
/// Internal run-time fields are private to the game; tests read them.
/// </summary>
public sealed partial class BuggyControl : Component
{
    // ---- settings, stored with the template ----

    public ControlMode controlMode = ControlMode.simple;
    /// <summary>The drive step applies input only while set.</summary>
    public bool activeControl;
    /// <summary>Child node the level controller aims at the current checkpoint.</summary>
    public Node? checkpointTracker;
    public CarWheels carWheels = new();
    public CarLights carLights = new();
    public CarSounds carSounds = new();
    public CarParticles carParticles = new();
    public CarSetting carSetting = new();
    public CarRefs carRefs = new();
    public WheelModelSettings WheelModel = new();

    // ---- run-time values other components read or write ----

    [RunTime] public float accelFwd;
    [RunTime] public float accelBack;
    [RunTime] public float steerAmount;
    /// <summary>Speed units: the rigid body's speed in m/s times 2.7.</summary>
    [RunTime] public float speed;
    [RunTime] public bool brake;
    [RunTime] public float steer;
    [RunTime] public float curTorque = 100f;
    /// <summary>Boost reserve, 0 to 100.</summary>
    [RunTime] public float powerShift = 100f;
    /// <summary>Boost request.</summary>
    [RunTime] public bool shift;
    /// <summary>Index into the gear ratios; 0 is reverse, or neutral while <see cref="NeutralGear"/> is set.</summary>
    [RunTime] public int currentGear;
    [RunTime] public bool NeutralGear = true;
    [RunTime] public float motorRPM;
    [RunTime] public bool Backward;

    // ---- private run-time state ----

    internal float _lastSpeed = -10f;
    internal float accel;
    internal bool shifmotor;
    internal readonly float[] efficiencyTable =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f, 1f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    internal float efficiencyTableStep = 250f;
    internal float Pitch;
    internal float PitchDelay;
    internal float shiftTime;
    internal float shiftDelay;
    internal float wantedRPM;
    internal float w_rotate;
    internal float slip;
    internal float slip2;
    internal readonly Node?[] _particle = new Node?[4];
    // The effect's particle system and sound, looked up once when the effect is made.
    private readonly ParticleSystem?[] _particleSystems = new ParticleSystem?[4];
    private readonly AudioSource?[] _particleSounds = new AudioSource?[4];
    internal Vector3 _steerCurAngle;
    internal PhysicsBody? _myRigidbody;
    internal float _inputHor;
    internal float _inputVer;
    internal bool _touching;
    internal OnscreenJoyStick? _joystick;
    internal WheelComponent[] _wheels = [];
    /// <summary>The hardest wheel touch-down of the current step, m/s.</summary>
    private float _landingSpeed;

    protected override void OnCreate()
    {
        if (carSetting.automaticGear) NeutralGear = false;
        _joystick = Node.Scene?.FindFirst<OnscreenJoyStick>();
        _myRigidbody = Node.Get<PhysicsBody>();

        var w = carWheels.wheels;
        float lockAngle = carSetting.maxSteerAngle;
        _wheels =
        [
            SetWheelComponent(w.frontRight!, w.frontRightAxle!, lockAngle, w.frontWheelDrive),
            SetWheelComponent(w.frontLeft!, w.frontLeftAxle!, lockAngle, w.frontWheelDrive),
            SetWheelComponent(w.backRight!, w.backRightAxle!, 0f, w.backWheelDrive),
            SetWheelComponent(w.backLeft!, w.backLeftAxle!, 0f, w.backWheelDrive),
        ];

        if (carSetting.carSteer != null) _steerCurAngle = carSetting.carSteer.LocalEulerDegrees;

        var ws = carWheels.setting;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var c = _wheels[i].collider;
            c.SuspensionTravel = ws.Distance;
            var spring = c.Suspension;
            spring.Stiffness = carSetting.springs;
            spring.Damping = carSetting.dampers;
            spring.BumpStopLength = WheelModel.BumpStopLength;
            spring.BumpStopForce = WheelModel.BumpStopForce;
            c.Suspension = spring;
            // Records are placed front right, front left, back right, back left; the radius follows the place.
            c.Radius = i < 2 ? ws.FrontWheelsRadius : ws.BackWheelsRadius;
            c.Mass = ws.Weight;
            c.Calibration = i < 2 ? WheelModel.Tyres : WheelModel.BackTyres;
            c.TractionSlip = WheelModel.TractionSlip;
            SetForwardCurve(c, carSetting.stiffness);
            var side = c.SideGrip;
            side.AsymptoteSlip = SideAsymptoteSlip;
            side.AsymptoteValue = SideAsymptoteValue;
            side.Stiffness = carSetting.stiffness;
            c.SideGrip = side;
        }
        CoupleDrivenWheels(w);
    }

    /// <summary>
    /// The driven wheels share their torque: a differential on each driven axle, and a coupling between the axles
    /// when both are driven. The drive step's torque per wheel is what goes into them.
    /// </summary>
    private void CoupleDrivenWheels(ConnectWheel drives)
    {
        var body = _myRigidbody;
        if (body == null) return;
        WheelCollider[] front = [_wheels[0].collider, _wheels[1].collider], back = [_wheels[2].collider, _wheels[3].collider];
        var m = WheelModel;
        if (drives.frontWheelDrive) body.SpinCouplings.Add(new SpinCoupling([front[0]], [front[1]], m.AxleLockTorque, m.AxleViscosity));
        if (drives.backWheelDrive) body.SpinCouplings.Add(new SpinCoupling([back[0]], [back[1]], m.AxleLockTorque, m.AxleViscosity));
        if (drives.frontWheelDrive && drives.backWheelDrive) body.SpinCouplings.Add(new SpinCoupling(front, back, m.CentreLockTorque, m.CentreViscosity));
    }

    /// <summary>Builds the physics wheel for one visual wheel, on a new node under the vehicle root.</summary>
    private WheelComponent SetWheelComponent(Node wheel, Node axle, float maxSteer, bool drive)
    {
        var record = new WheelComponent();
        var root = Node;
        var colliderNode = new Node(wheel.Name + " Collider", root)
        {
            Position = wheel.Position,
            Rotation = root.Rotation,
        };
        var local = colliderNode.LocalPosition;
        var collider = colliderNode.Add<WheelCollider>();
        record.wheel = wheel;
        record.axle = axle;
        record.collider = collider;
        record.drive = drive;
        record.maxSteer = maxSteer;
        record.pos_y = local.Y;
        record.startPos = local;
        return record;
    }

    protected override void OnFirstFrame() => SubscribeToJoystick();

    private void SubscribeToJoystick()
    {
        if (_joystick == null)
        {
            Engine.Log.Warning("No on-screen joystick in the scene: the buggy gets no input.", this);
            return;
        }
        _joystick.OnTap += JoystickOnTap;
        _joystick.OnReleaseTap += OnReleaseTap;
        _joystick.OnJoyStickMoved += OnJoyStickMoved;
    }

    private void JoystickOnTap(Vector2 position) => _touching = true;

    private void OnReleaseTap()
    {
        _inputHor = 0f;
        _inputVer = 0f;
        _touching = false;
    }

    private void OnJoyStickMoved(Vector2 vec, float mag)
    {
        _inputHor = vec.X * mag;
        _inputVer = vec.Y * mag;
    }

    protected override void OnDestroyed()
    {
        if (_joystick == null) return;
        _joystick.OnTap -= JoystickOnTap;
        _joystick.OnReleaseTap -= OnReleaseTap;
        _joystick.OnJoyStickMoved -= OnJoyStickMoved;
    }

    // ---- gearbox ----

    protected override void OnFrame()
    {
        if (carSetting.automaticGear || !activeControl) return;
        var input = Engine.Input;
        if (input.WasPressed(Key.PageUp)) ShiftUp();
        if (input.WasPressed(Key.PageDown)) ShiftDown();
    }

    public void ShiftUp()
    {
        float t = Engine.Time.SinceSceneLoad;
        if (t < shiftDelay || currentGear >= carSetting.gears.Length - 1) return;
        carSounds.switchGear?.Play();
        if (carSetting.automaticGear || currentGear != 0) currentGear++;
        else if (NeutralGear)
        {
            NeutralGear = false;
            currentGear = 1;
        }
        else NeutralGear = true;
        shiftTime = 1.5f;
        shiftDelay = t + 1f;
    }

    /// <summary>The fastest (speed units, a walking pace) a manual box takes reverse from neutral.</summary>
    public const float ReverseEngageSpeed = 5f;

    public void ShiftDown()
    {
        float t = Engine.Time.SinceSceneLoad;
        if (t < shiftDelay || (currentGear <= 0 && !NeutralGear)) return;
        carSounds.switchGear?.Play();
        // Reverse engages only about at rest: above a walking pace the box refuses it, and the clunk says so.
        if (!carSetting.automaticGear && currentGear == 0 && speed > ReverseEngageSpeed) return;
        if (carSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear == 1)
        {
            if (!NeutralGear)
            {
                NeutralGear = true;
                currentGear = 0;
            }
        }
        else currentGear--;
        shiftTime = 2f;
        shiftDelay = t + 0.1f;
    }
}
