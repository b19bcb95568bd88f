using System.Diagnostics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window and no native graphics: tests, benchmarks and machines without a display.
/// </summary>
public static class HeadlessHost
{
    /// <summary>Runs frames until the frame limit, or until <paramref name="stop"/> is cancelled.</summary>
    /// <param name="fixedDt">Every frame's time; null paces frames to the target frame rate on the real clock.</param>
    public static void Run(GameEngine engine, int? frames, float? fixedDt, CancellationToken stop = default)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; frames == null || i < frames; i++)
        {
            if (stop.IsCancellationRequested) break;
            if (fixedDt is { } dt)
            {
                engine.RunFrame(dt);
                continue;
            }
            Pace(engine, clock, last);
            double now = clock.Elapsed.TotalSeconds;
            engine.RunFrame((float)(now - last));
            last = now;
        }
    }

    private static void Pace(GameEngine engine, Stopwatch clock, double last)
    {
        int fps = engine.Time.RequestedFrameRate > 0 ? engine.Time.RequestedFrameRate : 60;
        double due = last + 1.0 / fps;
        double wait = due - clock.Elapsed.TotalSeconds;
        // The host may sleep between frames; game code never blocks.
#pragma warning disable RS0030
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
#pragma warning restore RS0030
    }
}
