using System.Runtime.CompilerServices;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Input;

/// <summary>
/// The control scheme in use, one per engine: the player's choice, or with "Auto" the device driven with last.
/// Before any driving input the guess is the stick on a touch screen and the pedals elsewhere. It also carries the
/// on-screen pedals' state from the UI to the buggy.
/// </summary>
public sealed class DrivingControls
{
    private static readonly ConditionalWeakTable<GameEngine, DrivingControls> OfEngine = new();

    private readonly ChoiceSetting _choice;
    private ControlScheme _scheme;

    public DrivingControls(ChoiceSetting choice, bool touchScreen)
    {
        _choice = choice;
        LastDevice = touchScreen ? InputDevice.Pointer : InputDevice.Keyboard;
        _choice.Changed += Resolve;
        _scheme = Pick();
    }

    public static DrivingControls Of(GameEngine engine) =>
        OfEngine.GetValue(engine, e => new DrivingControls(PlayerSettings.Of(e).Controls, e.Device.TouchSupported));

    /// <summary>The scheme that drives the buggy now.</summary>
    public ControlScheme Scheme => _scheme;

    /// <summary>The device that gave the last driving input.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Raised when <see cref="Scheme"/> or <see cref="LastDevice"/> changed.</summary>
    public event Action? Changed;

    /// <summary>The on-screen pedals' buttons held this frame (the UI writes them, the buggy reads them).</summary>
    public ScreenPedals Screen { get; set; }

    /// <summary>A driving input came from this device.</summary>
    public void Note(InputDevice device)
    {
        if (device == LastDevice) return;
        LastDevice = device;
        _scheme = Pick();
        Changed?.Invoke();
    }

    private void Resolve()
    {
        var before = _scheme;
        _scheme = Pick();
        if (before != _scheme) Changed?.Invoke();
    }

    private ControlScheme Pick() => _choice.Index switch
    {
        1 => ControlScheme.Stick,
        2 => ControlScheme.Pedals,
        _ => LastDevice == InputDevice.Pointer ? ControlScheme.Stick : ControlScheme.Pedals,
    };
}
