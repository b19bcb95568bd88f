using System.Runtime.InteropServices;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// Hands the draws queued so far to the GL's rasterizer each time about <see cref="Portion"/> triangles have been
/// queued, and at the end of each view. Software GL (llvmpipe) starts its rasterizer threads only on a flush, so
/// otherwise the main thread queues the whole frame while they wait, then waits for them at the present; handed over
/// in portions, they shade one while the main thread queues the next. Make one per window, once its GL context is
/// current: the entry point is the one raylib loaded.
/// </summary>
internal sealed unsafe class RasterizerHandOff
{
    /// <summary>
    /// Triangles between hand-overs: a chase view is about seven portions. Much smaller portions cost more than they
    /// win (every hand-over starts a new scene in the rasterizer, and they queue for its few scene slots).
    /// </summary>
    public const int Portion = 10_000;

    private readonly delegate* unmanaged<void> _flush;
    private int _queued;

    public RasterizerHandOff()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)) return;
        if (NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var variable)) _flush = (delegate* unmanaged<void>)*(nint*)variable;
    }

    /// <summary>Counts a draw's triangles; hands the queue over once a portion is full.</summary>
    public void Queued(int triangles)
    {
        _queued += triangles;
        if (_queued >= Portion) HandOver();
    }

    /// <summary>Hands over whatever is queued, raylib's own batch included.</summary>
    public void HandOver()
    {
        _queued = 0;
        if (_flush == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _flush();
    }
}
