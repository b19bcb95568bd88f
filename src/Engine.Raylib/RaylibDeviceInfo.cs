using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>The window's display as the game sees it; the host refreshes it at the start of every frame.</summary>
public sealed class RaylibDeviceInfo : IDeviceInfo
{
    private static readonly int MemoryMegabytes = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public string Platform { get; } =
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";
    public bool IsMobile => false;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public float DotsPerInch { get; private set; } = 96f;
    public int RefreshRate { get; private set; } = 60;
    public int SystemMemoryMegabytes => MemoryMegabytes;
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public bool TouchSupported => false;

    /// <summary>Reads the framebuffer size (not the window's, which can lag after a mode change), DPI and refresh rate.</summary>
    public void Refresh()
    {
        ScreenWidth = GetRenderWidth();
        ScreenHeight = GetRenderHeight();
        DotsPerInch = 96f * GetWindowScaleDPI().X;
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        RefreshRate = hz > 0 ? hz : 60;
    }
}
