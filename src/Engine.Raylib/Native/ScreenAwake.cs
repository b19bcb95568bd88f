using System.Runtime.InteropServices;

namespace Mudlark.Engine.Raylib.Native;

/// <summary>
/// Keeps the screen from dimming or locking while the game asks for it: on Windows by telling the system the display
/// is in use (for as long as it is asked), on X11 by resetting the screen saver's idle timer every half minute. Other
/// platforms offer nothing here and are left as they are.
/// </summary>
internal sealed unsafe class ScreenAwake : IDisposable
{
    /// <summary>X11's shortest screen-saver timeout is a minute: twice as often is always in time.</summary>
    public const long PokeMilliseconds = 30_000;

    private readonly Action _poke;
    private readonly Action<bool>? _hold;
    private long? _lastPoke;
    private bool _held;
    private nint _x11, _display;

    public ScreenAwake()
    {
        if (OperatingSystem.IsWindows()) _hold = HoldOnWindows;
        _poke = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? PokeX11 : static () => { };
    }

    /// <summary>For tests: what a poke and a hold do.</summary>
    internal ScreenAwake(Action poke, Action<bool>? hold)
    {
        _poke = poke;
        _hold = hold;
    }

    /// <summary>Called each frame with whether the screen is to stay awake and a clock in milliseconds.</summary>
    public void Update(bool keepAwake, long nowMilliseconds)
    {
        if (keepAwake != _held)
        {
            _held = keepAwake;
            _hold?.Invoke(keepAwake);
            _lastPoke = null;
        }
        if (!keepAwake || nowMilliseconds - _lastPoke < PokeMilliseconds) return;
        _lastPoke = nowMilliseconds;
        _poke();
    }

    public void Dispose()
    {
        if (_held) _hold?.Invoke(false);
        _held = false;
        if (_display != 0)
        {
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
            close(_display);
            _display = 0;
        }
    }

    private void PokeX11()
    {
        if (_display == 0)
        {
            if (_x11 == 0 && !NativeLibrary.TryLoad("libX11.so.6", out _x11)) return;
            var open = (delegate* unmanaged[Cdecl]<sbyte*, nint>)NativeLibrary.GetExport(_x11, "XOpenDisplay");
            _display = open(null);
            if (_display == 0) return;
        }
        var reset = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_x11, "XResetScreenSaver");
        var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_x11, "XFlush");
        reset(_display);
        flush(_display);
    }

    private static void HoldOnWindows(bool awake)
    {
        const uint Continuous = 0x80000000, SystemRequired = 0x1, DisplayRequired = 0x2;
        if (!NativeLibrary.TryLoad("kernel32.dll", out var kernel)) return;
        var set = (delegate* unmanaged[Stdcall]<uint, uint>)NativeLibrary.GetExport(kernel, "SetThreadExecutionState");
        set(awake ? Continuous | SystemRequired | DisplayRequired : Continuous);
    }
}
