using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Flow;

/// <summary>
/// The level's own keys: the righting key (T) rights an overturned buggy (once the camera has it); the gearbox key
/// (M) switches the gearbox between automatic and manual. The gearbox choice holds for the rest of the session, also after a restart.
/// </summary>
public sealed class LevelKeys : Component
{
    private static bool? _automaticChoice;

    private VehicleCamera? _camera;
    private LevelControl? _level;
    private BuggyControl? _applied;
    private KeyBindings? _keys;

    protected override void OnCreate()
    {
        _camera = Engine.Scenes.FindFirst<VehicleCamera>();
        _level = Engine.Scenes.FindFirst<LevelControl>();
        _keys = PlayerSettings.Of(Engine).Keys;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (_camera != null && _keys!.WasPressed(input, GameAction.RightTheCar)) _camera.RestCar();
        var car = _level?.Buggy;
        if (car == null) return;
        if (car != _applied)
        {
            _applied = car;
            if (_automaticChoice is { } automatic) SetGearbox(car, automatic);
        }
        // Every press counts: two taps between frames switch there and back.
        for (int i = _keys!.PressCount(input, GameAction.Gearbox); i > 0; i--)
        {
            _automaticChoice = !car.carSetting.automaticGear;
            SetGearbox(car, _automaticChoice.Value);
        }
    }

    /// <summary>
    /// The gear in hand stays engaged; only the automatic gearbox leaves neutral to itself. The automatic box rests in
    /// its reverse slot, so a manual box taken from it anywhere but backing up starts in first, not in reverse.
    /// </summary>
    private static void SetGearbox(BuggyControl car, bool automatic)
    {
        bool backingUp = car._myRigidbody is { } body && Vector3.Dot(body.Velocity, car.Node.Forward) * BuggyControl.SpeedUnitsPerMetrePerSecond < -PedalDriver.StopSpeed;
        if (!automatic && car.carSetting.automaticGear && car.currentGear == 0 && !backingUp) car.currentGear = 1;
        car.carSetting.automaticGear = automatic;
        car.NeutralGear = false;
    }

    /// <summary>Forgets the session's gearbox choice (tests that start a fresh session).</summary>
    internal static void ForgetChoice() => _automaticChoice = null;
}
