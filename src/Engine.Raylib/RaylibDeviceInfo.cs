using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>The window's display as the game sees it; the host refreshes it at the start of every frame.</summary>
public sealed class RaylibDeviceInfo : IDeviceInfo
{
    private static readonly int MemoryMegabytes = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public string platform { get; } =
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";
    public bool isMobilePlatform => false;
    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }
    public float dpi { get; private set; } = 96f;
    public int refreshRate { get; private set; } = 60;
    public int systemMemorySize => MemoryMegabytes;
    public Rect safeArea => new(0, 0, screenWidth, screenHeight);
    public bool touchSupported => false;

    /// <summary>Reads the framebuffer size (not the window's, which can lag after a mode change), DPI and refresh rate.</summary>
    public void Refresh()
    {
        screenWidth = GetRenderWidth();
        screenHeight = GetRenderHeight();
        dpi = 96f * GetWindowScaleDPI().X;
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        refreshRate = hz > 0 ? hz : 60;
    }
}
