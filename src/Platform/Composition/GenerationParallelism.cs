namespace Mudlark.Platform.Composition;

/// <summary>
/// How many threads a generation spreads over: half the processors. A level is also generated while one is played
/// (the reload after a completed run, a regeneration), and with every processor the generation starves the software
/// rasterizer's threads: the frames of its half second went to 25–48 ms, against one such frame with half, which
/// generates as fast beside the rasterizer (about 450 ms either way on 15 processors).
/// </summary>
public static class GenerationParallelism
{
    public static ParallelOptions Options { get; } = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
}
