using System.Diagnostics;

namespace Mudlark.Bench;

/// <summary>Times an action over many repetitions after a warm-up and counts the bytes it allocates.</summary>
public static class Measure
{
    public readonly record struct Result(double MeanMs, double MedianMs, double P99Ms, double BytesPerCall);

    public static Result Run(Action action, int warmup, int count)
    {
        for (int i = 0; i < warmup; i++) action();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var samples = new double[count];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            sw.Restart();
            action();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return new Result(samples.Average(), sorted[count / 2], sorted[(int)(count * 0.99)], (double)bytes / count);
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine($"{name}: mean {r.MeanMs:F4} ms, median {r.MedianMs:F4} ms, p99 {r.P99Ms:F4} ms, {r.BytesPerCall:F1} bytes allocated per call");
}
