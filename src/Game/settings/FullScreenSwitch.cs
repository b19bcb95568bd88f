using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Settings;

/// <summary>
/// Keeps the window and the player's full-screen setting in step, for the whole run: a change of the setting asks the
/// device for it, and a change the player makes otherwise (the full-screen key) is kept as the setting.
/// </summary>
public sealed class FullScreenSwitch : Component
{
    private PlayerSettings? _settings;
    private IDeviceInfo? _device;
    private bool _seen;

    protected override void OnCreate()
    {
        _settings = PlayerSettings.Of(Engine);
        Engine.Scenes.KeepAcrossLoads(Node);
    }

    protected override void OnFrame()
    {
        var device = Engine.Device;
        var wanted = _settings!.FullScreen;
        // The window host brings its own device once the window is open.
        if (device != _device)
        {
            _device = device;
            _seen = device.IsFullScreen;
        }
        if (device.IsFullScreen != _seen)
        {
            _seen = device.IsFullScreen;
            wanted.On = _seen;
        }
        else if (wanted.On != _seen) device.SetFullScreen(wanted.On);
    }
}
