using System.Diagnostics;
using System.Runtime;

namespace Mudlark.Bench;

/// <summary>
/// Times an action over many repetitions after a warm-up and counts the bytes it allocates. The warm-up goes on
/// until the JIT has gone quiet (no method compiled for a quarter of a second of calls), so tier-up and its background
/// recompiles stay out of the measured calls; the methods compiled while measuring are counted and printed.
/// </summary>
public static class Measure
{
    public readonly record struct Result(double MeanMs, double MedianMs, double P99Ms, double BytesPerCall, long Compiled);

    private static readonly TimeSpan QuietJit = TimeSpan.FromSeconds(0.25);
    private static readonly TimeSpan LongestWarmup = TimeSpan.FromSeconds(30);

    /// <param name="quietJit">Warm up until the JIT is quiet; false when the caller has just done so.</param>
    public static Result Run(Action action, int warmup, int count, bool quietJit = true) =>
        Run(action, null, warmup, count, quietJit);

    /// <summary>
    /// As <see cref="Run(Action, int, int, bool)"/>, but each call's time is the part of it that
    /// <paramref name="lastMs"/> reads out afterwards (null: the whole call); the bytes are those of the whole call.
    /// </summary>
    public static Result Run(Action action, Func<double>? lastMs, int warmup, int count, bool quietJit = true)
    {
        for (int i = 0; i < warmup; i++) action();
        if (quietJit) WarmUntilJitIsQuiet(action);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var samples = new double[count];
        long compiledBefore = JitInfo.GetCompiledMethodCount();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            sw.Restart();
            action();
            samples[i] = lastMs == null ? sw.Elapsed.TotalMilliseconds : lastMs();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long compiled = JitInfo.GetCompiledMethodCount() - compiledBefore;
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return new Result(samples.Average(), sorted[count / 2], sorted[(int)(count * 0.99)], (double)bytes / count, compiled);
    }

    private static void WarmUntilJitIsQuiet(Action action)
    {
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (quiet.Elapsed < QuietJit && total.Elapsed < LongestWarmup)
        {
            action();
            long now = JitInfo.GetCompiledMethodCount();
            if (now == compiled) continue;
            compiled = now;
            quiet.Restart();
        }
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine($"{name}: mean {r.MeanMs:F4} ms, median {r.MedianMs:F4} ms, p99 {r.P99Ms:F4} ms, " +
            $"{r.BytesPerCall:F1} bytes allocated per call, {r.Compiled} methods compiled while measuring");
}
