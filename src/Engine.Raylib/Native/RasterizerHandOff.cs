using Raylib_cs;

namespace Mudlark.Engine.Raylib.Native;

/// <summary>
/// Hands the draws queued so far to the GL's rasterizer each time a portion of triangles has been queued, and at the
/// end of each view. Software GL (llvmpipe) starts its rasterizer threads only on a flush, so otherwise the main thread
/// queues the whole frame while they wait, then waits for them at the present; handed over in portions, they shade
/// one while the main thread queues the next. Make one per window, once its GL context is current: the entry point is
/// the one raylib loaded, and the window's multisampling is known.
/// </summary>
internal sealed unsafe class RasterizerHandOff
{
    /// <summary>
    /// Triangles between hand-overs. Every hand-over starts a new scene in the rasterizer, which costs more with
    /// multisampling: there, portions of 4,000 made the frame slower than none, and so did one more hand-over at the
    /// end of the view, which without multisampling pays.
    /// </summary>
    public const int Portion = 10_000, MultisampledPortion = 20_000;

    /// <summary>Set, the frames hand over (true) or not (false) whatever the trials find: measurements compare the two.</summary>
    public bool? Forced;

    private readonly HandOffTrial _trial = new();
    private long _frameStarted;

    private readonly delegate* unmanaged<void> _flush;
    private readonly bool _multisampled;
    private int _queued;

    public RasterizerHandOff()
    {
        _multisampled = Raylib_cs.Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        _flush = (delegate* unmanaged<void>)GlEntryPoints.Find("glad_glFlush");
    }

    /// <summary>Whether this frame hands its draws over as it goes (see <see cref="HandOffTrial"/>).</summary>
    public bool HandingOff => Forced ?? _trial.HandsOver;

    /// <summary>Call as each frame's drawing starts: times the frame before for the trials.</summary>
    public void FrameStarted()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_frameStarted != 0) _trial.FrameStarted(System.Diagnostics.Stopwatch.GetElapsedTime(_frameStarted, now).TotalMilliseconds);
        _frameStarted = now;
    }

    /// <summary>Counts a draw's triangles; hands the queue over once a portion is full.</summary>
    public void Queued(int triangles)
    {
        _queued += triangles;
        if (_queued >= (_multisampled ? MultisampledPortion : Portion)) HandOver();
    }

    /// <summary>Called when a view is drawn: hands over what is left of it, unless the window is multisampled.</summary>
    public void ViewDrawn()
    {
        if (!_multisampled) HandOver();
    }

    /// <summary>Hands over whatever is queued, raylib's own batch included.</summary>
    private void HandOver()
    {
        _queued = 0;
        if (_flush == null || !HandingOff) return;
        Rlgl.DrawRenderBatchActive();
        _flush();
    }
}
