using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;
using QuarnLibrary;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The pedal scheme: while it is in use the buggy takes its steering and throttle from here, written every physics
/// step ahead of the drive step, and the hand brake and the boost through the vehicle camera's hooks. Keys ramp:
/// a held W or S opens its pedal over a fraction of a second, so a tap is a nudge; A and D turn the wheel at a rate
/// that falls with speed and let it run back to the centre. The gamepad's triggers and the on-screen pedals feed the
/// same pedals; the left stick, or the on-screen stick, steers. Braking to a stop holds the buggy there; only a brake
/// held on a moment longer engages reverse. In the stick scheme the buggy reads the stick itself.
/// Sits on the buggy's node ahead of <see cref="BuggyControl"/>, so that its step comes first.
/// </summary>
public sealed class PedalDriver : Component
{
    /// <summary>Seconds a held key takes to open the throttle fully.</summary>
    public const float ThrottleRiseSeconds = 0.2f;
    /// <summary>Seconds a held key takes to press the brake fully.</summary>
    public const float BrakeRiseSeconds = 0.3f;
    /// <summary>Seconds a released pedal takes to come back from full.</summary>
    public const float PedalFallSeconds = 0.15f;
    /// <summary>
    /// Seconds a released pedal takes to come back from full at a crawl: the drive step brakes a wheel the moment
    /// the throttle is shut, so a tap that shut it as fast as at speed would not move the buggy at all.
    /// </summary>
    public const float CrawlFallSeconds = 0.7f;
    /// <summary>Speed (speed units) from which a released pedal comes back at the full rate.</summary>
    public const float CrawlSpeed = 10f;
    /// <summary>Seconds from the centre to full lock with a steering key held, at rest.</summary>
    public const float SteerRiseSeconds = 0.3f;
    /// <summary>Seconds from full lock back to the centre once the keys are let go, at rest.</summary>
    public const float SteerReturnSeconds = 0.2f;
    /// <summary>Speed (speed units) at which the keys turn the wheel half as fast as at rest.</summary>
    public const float SteerHalvingSpeed = 60f;
    /// <summary>Below this speed (speed units, a slow walk) the buggy counts as stopped.</summary>
    public const float StopSpeed = 1f;
    /// <summary>Seconds the brake is held at a stop before it engages reverse.</summary>
    public const float ReverseHoldSeconds = 0.5f;
    /// <summary>Gamepad trigger travel that counts as resting.</summary>
    public const float TriggerDeadZone = 0.05f;
    /// <summary>Gamepad stick deflection that counts as centred.</summary>
    public const float StickDeadZone = 0.15f;
    /// <summary>The most the analog steering moves in one step, as the stick scheme's own steering does.</summary>
    private const float AnalogSteerStep = 0.2f;

    public const GamepadButton BoostButton = GamepadButton.South;
    public const GamepadButton HandBrakeButton = GamepadButton.West;

    private BuggyControl? _car;
    private PhysicsBody? _body;
    private KeyBindings? _keys;
    private DrivingControls? _controls;
    private VehicleCamera? _hooks;
    private OnscreenJoyStick? _stick;
    private float _throttleKeys;
    private float _brakeKeys;
    private float _stoppedFor;
    // The buggy comes in the drive step's own mode, which is the stick scheme's.
    private ControlScheme _applied = ControlScheme.Stick;

    /// <summary>The throttle pedal, 0 to 1, as the last step read it.</summary>
    public float Throttle { get; private set; }

    /// <summary>The brake pedal, 0 to 1, as the last step read it.</summary>
    public float BrakePedal { get; private set; }

    /// <summary>Reverse is engaged: the brake pedal drives backward until the throttle or a roll forward ends it.</summary>
    public bool Reversing { get; private set; }

    protected override void OnCreate()
    {
        _car = Get<BuggyControl>();
        _body = Get<PhysicsBody>();
        _keys = PlayerSettings.Of(Engine).Keys;
        _controls = DrivingControls.Of(Engine);
    }

    protected override void OnFirstFrame()
    {
        var cameraHooks = Engine.Scenes.FindFirst<VehicleCamera>();
        if (cameraHooks?.target == Node) _hooks = cameraHooks;
        _stick = _car?._joystick;
        if (_stick != null) _stick.OnTap += OnStickTap;
    }

    protected override void OnDestroyed()
    {
        if (_stick != null) _stick.OnTap -= OnStickTap;
    }

    // A press of the stick by the keys' or the gamepad's finger is theirs, not the pointer's.
    private void OnStickTap(Vector2 position)
    {
        if (!Engine.Input.VirtualFinger.IsDown) _controls!.Note(InputDevice.Pointer);
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (AnyDrivingKey(input, _keys!)) _controls!.Note(InputDevice.Keyboard);
        else if (GamepadInUse(input)) _controls!.Note(InputDevice.Gamepad);
    }

    private static bool AnyDrivingKey(InputReader input, KeyBindings keys) =>
        keys.IsHeld(input, GameAction.Forward) || keys.IsHeld(input, GameAction.Brake)
        || keys.IsHeld(input, GameAction.SteerLeft) || keys.IsHeld(input, GameAction.SteerRight)
        || keys.IsHeld(input, GameAction.HandBrake) || keys.IsHeld(input, GameAction.Boost);

    private static bool GamepadInUse(InputReader input) =>
        input.GamepadAvailable && (input.PadAxis(GamepadAxis.RightTrigger) > 0.1f || input.PadAxis(GamepadAxis.LeftTrigger) > 0.1f
            || input.LeftStick.Length() > 0.3f || input.IsPadHeld(BoostButton) || input.IsPadHeld(HandBrakeButton));

    protected override void OnPhysicsStep()
    {
        var car = _car;
        if (car == null || _body == null) return;
        var scheme = _controls!.Scheme;
        if (scheme != _applied)
        {
            _applied = scheme;
            if (scheme == ControlScheme.Stick) Let(car);
            else car.controlMode = ControlMode.touch;
        }
        // The stick scheme is the drive step's own, and a buggy put in another mode by other code is left to it.
        if (scheme == ControlScheme.Stick || car.controlMode != ControlMode.touch) return;
        // Without control the drive step zeroes the input itself.
        if (!car.activeControl)
        {
            Settle();
            return;
        }

        float dt = Engine.Time.Delta;
        var input = Engine.Input;
        var keys = _keys!;
        var screen = _controls.Screen;
        bool pad = input.GamepadAvailable;

        float fall = CrawlFallSeconds + (PedalFallSeconds - CrawlFallSeconds) * MathExtF.Clamp01(car.speed / CrawlSpeed);
        _throttleKeys = Ramp(_throttleKeys, keys.IsHeld(input, GameAction.Forward) || screen.HasFlag(ScreenPedals.Throttle), ThrottleRiseSeconds, fall, dt);
        _brakeKeys = Ramp(_brakeKeys, keys.IsHeld(input, GameAction.Brake) || screen.HasFlag(ScreenPedals.Brake), BrakeRiseSeconds, PedalFallSeconds, dt);
        // A trigger opens its pedal at once; let go, it closes no faster than a key's.
        Throttle = MathF.Max(MathF.Max(_throttleKeys, pad ? Trigger(input.PadAxis(GamepadAxis.RightTrigger)) : 0f), Throttle - dt / fall);
        BrakePedal = MathF.Max(MathF.Max(_brakeKeys, pad ? Trigger(input.PadAxis(GamepadAxis.LeftTrigger)) : 0f), BrakePedal - dt / PedalFallSeconds);

        car.steer = Steering(car, input, keys, dt);

        bool handBrake = keys.IsHeld(input, GameAction.HandBrake) || screen.HasFlag(ScreenPedals.HandBrake) || (pad && input.IsPadHeld(HandBrakeButton));
        bool boost = keys.IsHeld(input, GameAction.Boost) || screen.HasFlag(ScreenPedals.Boost) || (pad && input.IsPadHeld(BoostButton));
        float ahead = Vector3.Dot(_body.Velocity, Node.Forward) * BuggyControl.SpeedUnitsPerMetrePerSecond;
        car.accel = Pedals(car.speed, ahead, dt, out bool holding);
        HandBrake(car, handBrake || holding);
        Shift(car, boost);
    }

    /// <summary>
    /// The throttle the drive step gets. Braking is a negative throttle; in reverse the drive step negates it
    /// again, so the brake pedal then drives backward. <paramref name="holding"/> asks the hand brake to keep a
    /// stopped buggy still while the brake waits to engage reverse.
    /// </summary>
    private float Pedals(float speed, float ahead, float dt, out bool holding)
    {
        holding = false;
        if (Throttle > 0f || ahead > StopSpeed) Reversing = false;
        if (Reversing) return -BrakePedal;
        if (Throttle > 0f && BrakePedal == 0f)
        {
            _stoppedFor = 0f;
            return Throttle;
        }
        if (BrakePedal == 0f)
        {
            _stoppedFor = 0f;
            return 0f;
        }
        if (speed >= StopSpeed)
        {
            _stoppedFor = 0f;
            return -BrakePedal;
        }
        _stoppedFor += dt;
        if (_stoppedFor < ReverseHoldSeconds || Throttle > 0f)
        {
            holding = true;
            return 0f;
        }
        Reversing = true;
        return -BrakePedal;
    }

    private float Steering(BuggyControl car, InputReader input, KeyBindings keys, float dt)
    {
        int way = (keys.IsHeld(input, GameAction.SteerRight) ? 1 : 0) - (keys.IsHeld(input, GameAction.SteerLeft) ? 1 : 0);
        float padX = input.GamepadAvailable ? input.PadAxis(GamepadAxis.LeftX) : 0f;
        if (way == 0 && MathF.Abs(padX) >= StickDeadZone)
            return MathExtF.StepToward(car.steer, Math.Clamp(padX, -1f, 1f), AnalogSteerStep);
        if (way == 0 && car._touching)
            return MathExtF.StepToward(car.steer, car._inputHor, AnalogSteerStep);
        // Keys: toward the held side, or back to the centre; the wheel turns slower the faster the buggy goes.
        float slowing = 1f + car.speed / SteerHalvingSpeed;
        bool returning = way == 0 || MathF.Sign(car.steer) == -way;
        float rate = (returning ? 1f / SteerReturnSeconds : 1f / SteerRiseSeconds) / slowing;
        return MathExtF.StepToward(car.steer, way, rate * dt);
    }

    private void HandBrake(BuggyControl car, bool on)
    {
        if (_hooks != null) _hooks.CarHandBrake(on);
        else car.brake = on;
    }

    private void Shift(BuggyControl car, bool on)
    {
        if (_hooks != null) _hooks.CarShift(on);
        else car.shift = on;
    }

    /// <summary>Hands the buggy back to the stick: nothing of the pedals stays pressed.</summary>
    private void Let(BuggyControl car)
    {
        car.controlMode = ControlMode.simple;
        car.brake = false;
        car.shift = false;
        Settle();
    }

    private void Settle()
    {
        _throttleKeys = 0f;
        _brakeKeys = 0f;
        _stoppedFor = 0f;
        Throttle = 0f;
        BrakePedal = 0f;
        Reversing = false;
    }

    /// <summary>A pedal worked by a key: from shut to full over <paramref name="riseSeconds"/> while held, back over <paramref name="fallSeconds"/>.</summary>
    private static float Ramp(float pedal, bool held, float riseSeconds, float fallSeconds, float dt) =>
        held ? MathF.Min(1f, pedal + dt / riseSeconds) : MathF.Max(0f, pedal - dt / fallSeconds);

    private static float Trigger(float travel) => travel <= TriggerDeadZone ? 0f : MathF.Min(1f, (travel - TriggerDeadZone) / (1f - TriggerDeadZone));
}
