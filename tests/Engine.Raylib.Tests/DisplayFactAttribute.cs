namespace Mudlark.Engine.Raylib.Tests;

/// <summary>A fact that needs a window; skipped where no display is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.DisplayAvailable())
            Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset); run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}
