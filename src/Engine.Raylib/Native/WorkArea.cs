using System.Runtime.InteropServices;

namespace Mudlark.Engine.Raylib.Native;

/// <summary>
/// Where a window's drawing area can go on Windows: the desktop's work area (the screen less the taskbar) less the
/// window's own frame and title bar, so a window of that size is shown whole and not shrunk by the system.
/// </summary>
internal static unsafe class WorkArea
{
    /// <summary>The room for a window's drawing area, in screen pixels; null where the system does not say (not Windows).</summary>
    public static (int x, int y, int width, int height)? ForDrawing()
    {
        if (!OperatingSystem.IsWindows() || !NativeLibrary.TryLoad("user32.dll", out var user)) return null;
        const uint GetWorkArea = 0x30;
        const int CaptionHeight = 4, FrameWidth = 32, FrameHeight = 33, PaddedBorder = 92;
        var parameters = (delegate* unmanaged[Stdcall]<uint, uint, int*, uint, int>)NativeLibrary.GetExport(user, "SystemParametersInfoW");
        var metric = (delegate* unmanaged[Stdcall]<int, int>)NativeLibrary.GetExport(user, "GetSystemMetrics");
        int* rect = stackalloc int[4];
        if (parameters(GetWorkArea, 0, rect, 0) == 0) return null;
        int border = metric(PaddedBorder);
        int side = metric(FrameWidth) + border, bottom = metric(FrameHeight) + border, top = bottom + metric(CaptionHeight);
        return Fit((rect[0], rect[1], rect[2] - rect[0], rect[3] - rect[1]), side, top, bottom);
    }

    /// <summary>The drawing room inside a work area once a frame of these sides, title bar included at the top, is taken off.</summary>
    public static (int x, int y, int width, int height) Fit((int x, int y, int width, int height) work, int side, int top, int bottom) =>
        (work.x + side, work.y + top, Math.Max(1, work.width - 2 * side), Math.Max(1, work.height - top - bottom));
}
