using System.Diagnostics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window and no native graphics: tests, benchmarks and machines without a display.
/// </summary>
public sealed class HeadlessHost(GameEngine engine, int? frames, float? fixedDt) : GameHost(engine, frames, fixedDt)
{
    public override IDeviceInfo? Display => null;

    protected override int RunLoop()
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; (Frames == null || i < Frames) && !StopRequested; i++)
        {
            // On the real clock frames are paced to the requested rate; fixed frames run as fast as they can.
            if (FixedDt == null) Pace(clock);
            RunFrame();
        }
        return 0;
    }

    private void Pace(Stopwatch clock)
    {
        int fps = Engine.Time.RequestedFrameRate > 0 ? Engine.Time.RequestedFrameRate : 60;
        double wait = 1.0 / fps - clock.Elapsed.TotalSeconds;
        // The host may sleep between frames; game code never blocks.
#pragma warning disable RS0030
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
#pragma warning restore RS0030
        clock.Restart();
    }
}
