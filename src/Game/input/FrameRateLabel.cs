using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using QuarnLibrary;

namespace Mudlark.Game.Input;

/// <summary>
/// The frame-rate label belongs to the F3 development readout: shown with it, and only once the counter has
/// measured a full set of frames (before that its average reads far too high).
/// </summary>
public sealed class FrameRateLabel : Component
{
    public JoyStickReadout? readout;
    public FPSCounter? counter;
    public Text? label;

    private int _frames;

    protected override void OnCreate()
    {
        if (label != null) label.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (_frames < int.MaxValue) _frames++;
        if (label == null || readout == null || counter == null) return;
        bool show = readout.Shown && _frames > counter.sampleCount;
        if (label.Enabled != show) label.Enabled = show;
    }
}
