using System.Runtime.InteropServices;

namespace Mudlark.Engine.Raylib.Native;

/// <summary>
/// Asks the display itself whether a window can open. Raylib does not stop when its display fails to open:
/// it goes on and crashes, so the host asks first.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a window can open here; otherwise why not, in a few words.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        // The window library talks X11 (Wayland desktops provide it through XWayland).
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        var open = (delegate* unmanaged[Cdecl]<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint connection = WithoutStandardError(() => open(null));
        if (connection == 0) return $"the X display '{display}' refused the connection or is not running";
        close(connection);
        return null;
    }

    /// <summary>Runs <paramref name="call"/> with the process's error stream shut: Xlib prints its own line when refused.</summary>
    private static nint WithoutStandardError(Func<nint> call)
    {
        const int StandardError = 2;
        int saved = Dup(StandardError);
        int nowhere = saved < 0 ? -1 : Open("/dev/null", 1 /* O_WRONLY */);
        if (nowhere < 0)
        {
            if (saved >= 0) Close(saved);
            return call();
        }
        Dup2(nowhere, StandardError);
        try
        {
            return call();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
            Close(nowhere);
        }
    }

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
