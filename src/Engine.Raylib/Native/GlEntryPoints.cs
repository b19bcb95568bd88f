using System.Runtime.InteropServices;

namespace Mudlark.Engine.Raylib.Native;

/// <summary>The GL entry points raylib loaded for its context; it exports them by name as loader variables on every platform.</summary>
internal static unsafe class GlEntryPoints
{
    /// <summary>The function pointer the loader variable <paramref name="name"/> holds: zero when it is missing or was never loaded.</summary>
    public static nint Find(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib) &&
        NativeLibrary.TryGetExport(raylib, name, out var variable) ? *(nint*)variable : 0;
}
