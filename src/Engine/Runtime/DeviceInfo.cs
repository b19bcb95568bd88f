using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Runtime;

/// <summary>What the game may ask of the device and display, and the display settings it may change.</summary>
public interface IDeviceInfo
{
    string Platform { get; }
    bool IsMobile { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float DotsPerInch { get; }
    int RefreshRate { get; }
    int SystemMemoryMegabytes { get; }
    Rect SafeArea { get; }
    bool TouchSupported { get; }

    /// <summary>Whether the game runs full screen.</summary>
    bool IsFullScreen { get; }

    /// <summary>Seconds of no input before the screen dims; <see cref="ScreenSleep.Never"/> keeps it awake.</summary>
    int ScreenSleepTimeout { get; set; }

    /// <summary>The current screen mode: size and refresh rate.</summary>
    ScreenMode CurrentMode => new(ScreenWidth, ScreenHeight, RefreshRate);

    /// <summary>
    /// Sets the resolution the game renders at and whether it runs full screen. Sizes below one pixel are raised to one.
    /// </summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Full screen or a window, at the screen's own resolution (a player's switch, like the full-screen key).</summary>
    void SetFullScreen(bool fullScreen) => SetResolution(ScreenWidth, ScreenHeight, fullScreen);
}

/// <summary>Screen sleep timeouts with a meaning of their own.</summary>
public static class ScreenSleep
{
    public const int Never = -1;
    public const int SystemDefault = -2;
}

/// <summary>A screen size and refresh rate.</summary>
public readonly record struct ScreenMode(int Width, int Height, int RefreshRate)
{
    public override string ToString() => $"{Width} x {Height} at {RefreshRate} Hz";
}

/// <summary>Values of a desktop without a display: a fixed screen and the machine's real memory.</summary>
public sealed class HeadlessDeviceInfo(int width = 1280, int height = 720) : IDeviceInfo
{
    public string Platform => MachineInfo.Platform;
    public bool IsMobile => false;
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public float DotsPerInch => 96f;
    public int RefreshRate => 60;
    public int SystemMemoryMegabytes => MachineInfo.MemoryMegabytes;
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public bool TouchSupported { get; set; }
    public bool IsFullScreen { get; private set; }
    public int ScreenSleepTimeout { get; set; } = ScreenSleep.SystemDefault;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        IsFullScreen = fullScreen;
    }
}

/// <summary>The machine the game runs on.</summary>
public static class MachineInfo
{
    public static readonly string Platform =
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    /// <summary>Physical memory in megabytes (or the container's limit where there is one).</summary>
    public static readonly int MemoryMegabytes = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
