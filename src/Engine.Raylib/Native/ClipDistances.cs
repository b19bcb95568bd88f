using System.Runtime.InteropServices;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// Switches the first two clip distances, which raylib has no call for, through the GL entry points raylib itself
/// loaded (it exports them by name on every platform). Needs the window's GL context.
/// </summary>
internal static unsafe class ClipDistances
{
    private const uint ClipDistance0 = 0x3000, ClipDistance1 = 0x3001;
    private static delegate* unmanaged<uint, void> _enable, _disable;
    private static bool _looked, _on;

    /// <summary>False when the entry points could not be found; nothing is clipped then.</summary>
    public static bool Available
    {
        get
        {
            if (!_looked) Look();
            return _enable != null && _disable != null;
        }
    }

    public static void Set(bool on)
    {
        if (on == _on || !Available) return;
        _on = on;
        if (on)
        {
            _enable(ClipDistance0);
            _enable(ClipDistance1);
        }
        else
        {
            _disable(ClipDistance0);
            _disable(ClipDistance1);
        }
    }

    private static void Look()
    {
        _looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)) return;
        _enable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glEnable");
        _disable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glDisable");
    }

    /// <summary>The function pointer a loader variable holds (zero when it is missing or was never loaded).</summary>
    private static nint Pointer(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var variable) ? *(nint*)variable : 0;
}
