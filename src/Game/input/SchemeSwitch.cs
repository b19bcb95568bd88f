using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Input;

/// <summary>
/// Fits the screen UI to the control scheme: in the stick scheme the keys and the gamepad push the stick's
/// virtual finger; in the pedal scheme they work the pedals instead, and the on-screen pedals show where they can
/// be pressed (a touch screen, or a pointer last used). Either part may be missing.
/// </summary>
public sealed class SchemeSwitch : Component
{
    public VirtualFingerTarget? stickKeys;
    public Node? pedals;

    private DrivingControls? _controls;

    protected override void OnCreate()
    {
        _controls = DrivingControls.Of(Engine);
        _controls.Changed += Apply;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_controls != null) _controls.Changed -= Apply;
    }

    private void Apply()
    {
        var c = _controls!;
        bool stick = c.Scheme == ControlScheme.Stick;
        if (stickKeys != null) stickKeys.Enabled = stick;
        pedals?.SetActivation(!stick && (Engine.Device.TouchSupported || c.LastDevice == InputDevice.Pointer));
    }
}
