using Mudlark.Engine.Display;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The window's display as the game sees it; the host refreshes it at the start of every frame (see <see cref="Refresh"/>). The screen follows
/// the window's framebuffer until the game sets a resolution; from then on the game renders at that size and the
/// window shows it scaled. With a device profile the listed device stands in for the desktop: its screen, dots per
/// inch, memory, platform and covered edges, shown in the window scaled to fit.
/// </summary>
public sealed class RaylibDeviceInfo : IDeviceInfo, IDisposable
{
    private readonly ProfileDeviceInfo? _profile;
    private int _setWidth, _setHeight;
    private int _windowWidth, _windowHeight;
    private bool _monitorRead;
    private readonly Native.ScreenAwake _awake = new();

    public RaylibDeviceInfo(DeviceProfile? profile = null)
    {
        if (profile != null) _profile = new ProfileDeviceInfo(profile);
    }

    public DeviceProfile? Profile => _profile?.Profile;
    public string Platform => _profile?.Platform ?? MachineInfo.Platform;
    public bool IsMobile => _profile != null;
    public int ScreenWidth => _profile?.ScreenWidth ?? (_setWidth > 0 ? _setWidth : _windowWidth);
    public int ScreenHeight => _profile?.ScreenHeight ?? (_setHeight > 0 ? _setHeight : _windowHeight);
    public float DotsPerInch => _profile?.DotsPerInch ?? WindowDpi;
    public int RefreshRate => _profile?.RefreshRate ?? MonitorRate;
    public int SystemMemoryMegabytes => _profile?.SystemMemoryMegabytes ?? MachineInfo.MemoryMegabytes;
    public Rect SafeArea => _profile?.SafeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
    public bool TouchSupported => _profile != null;
    public bool IsFullScreen => _profile?.IsFullScreen ?? WindowFullScreen;
    public int ScreenSleepTimeout { get; set; } = ScreenSleep.SystemDefault;

    /// <summary>The window's framebuffer in pixels.</summary>
    public int WindowWidth => _windowWidth;
    public int WindowHeight => _windowHeight;

    /// <summary>True while the screen differs from the window, so a frame is drawn off-screen and scaled to it.</summary>
    public bool ScreenIsVirtual => ScreenWidth != _windowWidth || ScreenHeight != _windowHeight;

    /// <summary>Full screen asked for and not yet carried out by the host.</summary>
    internal bool? PendingFullScreen { get; set; }

    private float WindowDpi { get; set; } = 96f;
    private int MonitorRate { get; set; } = 60;
    private bool WindowFullScreen { get; set; }

    /// <summary>
    /// On a desktop a windowed resolution resizes the window; a full-screen one fills the monitor and renders at the
    /// size asked for. With a profile the device's own screen is always full, so only the rendered size changes.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_profile != null)
        {
            _profile.SetResolution(width, height, fullScreen);
            return;
        }
        if (fullScreen)
        {
            _setWidth = width;
            _setHeight = height;
        }
        else
        {
            _setWidth = _setHeight = 0;
            if (IsWindowReady()) SetWindowSize(width, height);
        }
        if (fullScreen != WindowFullScreen) PendingFullScreen = fullScreen;
    }

    /// <summary>A desktop window switches to or from borderless full screen and renders at its own size; a profile stays as it is.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        if (_profile != null) return;
        _setWidth = _setHeight = 0;
        PendingFullScreen = fullScreen != WindowFullScreen ? fullScreen : null;
    }

    /// <summary>
    /// Reads the framebuffer size (not the window's, which can lag after a mode change) and the full-screen state,
    /// which raylib keeps at hand. The monitor's dots per inch and refresh rate cost the display server round trips,
    /// so they are read only when they can have changed: the first time and after the framebuffer was resized (going
    /// full screen, or onto a monitor of another scale, resizes it too).
    /// </summary>
    public void Refresh()
    {
        _awake.Update(ScreenSleepTimeout == ScreenSleep.Never, Environment.TickCount64);
        _windowWidth = GetRenderWidth();
        _windowHeight = GetRenderHeight();
        WindowFullScreen = IsWindowFullscreen() || IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (_monitorRead && !IsWindowResized()) return;
        _monitorRead = true;
        WindowDpi = 96f * GetWindowScaleDPI().X;
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        MonitorRate = hz > 0 ? hz : 60;
    }

    /// <summary>Lets the screen sleep again as the system has it.</summary>
    public void Dispose() => _awake.Dispose();
}
