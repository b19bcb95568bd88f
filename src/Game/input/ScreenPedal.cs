using Mudlark.Engine.UI;

namespace Mudlark.Game.Input;

/// <summary>An on-screen pedal or button of the pedal scheme: held while a finger (or the mouse) is on it.</summary>
public sealed class ScreenPedal : Button
{
    public ScreenPedals pedal;

    private DrivingControls? _controls;

    protected override void OnCreate()
    {
        base.OnCreate();
        _controls = DrivingControls.Of(Engine);
    }

    public override void OnPress(PointerState eventData)
    {
        base.OnPress(eventData);
        Hold(IsPressed);
    }

    public override void OnRelease(PointerState eventData)
    {
        base.OnRelease(eventData);
        Hold(false);
    }

    // A finger that slides off the pedal lets it go.
    public override void OnLeave(PointerState eventData)
    {
        base.OnLeave(eventData);
        Hold(false);
    }

    protected override void OnDisabled() => Hold(false);

    private void Hold(bool held)
    {
        if (_controls == null) return;
        _controls.Screen = held ? _controls.Screen | pedal : _controls.Screen & ~pedal;
    }
}
