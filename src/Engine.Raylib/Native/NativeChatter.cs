using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mudlark.Engine.Runtime;
using Raylib_cs;

namespace Mudlark.Engine.Raylib.Native;

/// <summary>
/// Takes over what the native libraries print on their own: raylib's warnings and errors go to the engine log (errors
/// as errors, warnings to the file only; its information lines, hundreds a minute, are not asked for), and the sound library's error lines, which only restate that there is
/// no sound card, are dropped. Process-wide, like the libraries themselves: the last log attached receives them.
/// </summary>
public static unsafe class NativeChatter
{
    private static Log? _log;
    private static bool _hooked;

    public static void RouteTo(Log log)
    {
        _log = log;
        if (_hooked) return;
        _hooked = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
        if (OperatingSystem.IsLinux()) SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log == null) return;
        string message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Detail, message, null);
    }

    private static void SilenceAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // The library's handler is variadic; the format arguments after the fixed ones are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
