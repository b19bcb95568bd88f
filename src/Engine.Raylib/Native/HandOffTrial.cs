namespace Mudlark.Engine.Raylib.Native;

/// <summary>
/// Picks whether frames hand their queued draws to the rasterizer as they go, by trying both ways now and then.
/// Which pays depends on how busy the processors are: on a quiet machine the rasterizer threads shade one portion
/// while the main thread queues the next (frames 8–16 % shorter); on a loaded one each hand-over wakes threads that
/// then wait for a processor (the software GL's frames measured 25–35 % longer than with the whole frame handed over
/// at the present). Every <see cref="Period"/> frames, the last <see cref="TrialFrames"/> take the two ways in turn,
/// and the way whose frames' median was shorter is kept; the way in use is left only for one clearly faster.
/// </summary>
internal sealed class HandOffTrial
{
    public const int Period = 600, TrialFrames = 40;
    /// <summary>How much shorter the other way's median must be for it to be taken.</summary>
    private const double Margin = 0.03;

    private readonly double[] _on = new double[TrialFrames / 2], _off = new double[TrialFrames / 2];
    /// <summary>The place in the period of the frame about to start.</summary>
    private int _next;
    private bool _started, _kept = true;

    /// <summary>Whether the frame being drawn hands its draws over as it goes.</summary>
    public bool HandsOver { get; private set; } = true;

    /// <summary>
    /// Call as each frame starts, with the length of the frame before (drawn the way <see cref="HandsOver"/> said
    /// then); sets the way of this one.
    /// </summary>
    public void FrameStarted(double lastFrameMs)
    {
        const int trialStart = Period - TrialFrames;
        if (_started)
        {
            int last = (_next + Period - 1) % Period;
            if (last >= trialStart)
            {
                (HandsOver ? _on : _off)[(last - trialStart) / 2] = lastFrameMs;
                if (last == Period - 1) Decide();
            }
        }
        _started = true;
        HandsOver = _next >= trialStart ? (_next - trialStart) % 2 == 0 : _kept;
        _next = (_next + 1) % Period;
    }

    private void Decide()
    {
        Array.Sort(_on);
        Array.Sort(_off);
        double on = _on[_on.Length / 2], off = _off[_off.Length / 2];
        _kept = _kept ? on <= off * (1 + Margin) : on < off * (1 - Margin);
    }
}
