namespace Mudlark.TestSupport;

/// <summary>Whether a window can be opened here: always on Windows and macOS, with an X11 or Wayland display elsewhere.</summary>
public static class DisplayCheck
{
    public static bool Available =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string SkipReason = "No display: run the tests under xvfb-run to include the window tests.";
}
