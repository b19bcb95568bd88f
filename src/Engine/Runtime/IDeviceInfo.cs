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
