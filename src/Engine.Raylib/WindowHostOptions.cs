using Mudlark.Engine.Display;
using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Raylib;

public sealed record WindowHostOptions
{
    /// <summary>The window size wanted; a monitor too small for it gets the largest window of that shape that fits.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>A listed device to stand in for: the window takes its screen's shape, scaled down to fit the monitor.</summary>
    public DeviceProfile? Device { get; init; }
    public string Title { get; init; } = "";
    /// <summary>The window's icon (RGBA, rows from the top); none leaves the desktop's default.</summary>
    public Texture? Icon { get; init; }
    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Seconds per frame handed to the engine; null lets the engine's clock measure them.</summary>
    public float? FixedDt { get; init; }
    /// <summary>When set, the last frame is written here as a PNG before the window closes.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>A key that writes a screenshot into the data folder's "screenshots" folder; none by default.</summary>
    public Key ScreenshotKey { get; init; }
    /// <summary>Screenshot files are named after this, then the local time.</summary>
    public string ScreenshotPrefix { get; init; } = "screenshot";
    /// <summary>A key that toggles full screen; none by default.</summary>
    public Key FullScreenKey { get; init; }
    /// <summary>
    /// Allows multisampling where the quality level asks for it (chosen when the window opens). Software GL
    /// (Xvfb/llvmpipe) draws it, with smoother edges, at about twice the frame time.
    /// </summary>
    public bool Antialiasing { get; init; } = true;
}
