/*
 * Measures what a level's terrain generation costs and fingerprints its result for a seed. Instant
 * times blocking calls to GeneratedLevel.Generate, Spread drives TerrainGenerator through the
 * frames of a headless game, and Hash prints checksums that can be compared between runs. The
 * three entry points share no state and can run in any order, though the cold figure in Instant
 * only holds if nothing earlier in the process has generated a level.
 */
using System.Diagnostics;
using Mudlark.Game.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Bench;

/// <summary>Generation of the whole level area (playable terrain and backdrops, every output) and the heights hash of a seed.</summary>
public static class TerrainBench
{
    public static void Instant()
    {
        var cold = Stopwatch.StartNew();
        GeneratedLevel.Generate(1);
        Console.WriteLine($"first generation in the process (code not yet compiled): {cold.Elapsed.TotalMilliseconds:F0} ms");
        var times = new List<double>();
        GeneratedLevel? level = null;
        for (int seed = 2; seed < 7; seed++)
        {
            var clock = Stopwatch.StartNew();
            level = GeneratedLevel.Generate(seed);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        // Five seeds, 2 to 6, give five times, so index 5 / 2 = 2 is the middle one once sorted.
        // The per-output figures below come from seed 6 alone and need not add up to that median.
        times.Sort();
        var c = level!.Composition;
        Console.WriteLine($"terrain generation, {c.EntryCount} terrains, all outputs, instant: median {times[times.Count / 2]:F0} ms over {times.Count} seeds " +
            $"(height {Ms(c, OutputKinds.Height)}, splat {Ms(c, OutputKinds.Splat)}, colour {Ms(c, OutputKinds.Colour)}, trees {Ms(c, OutputKinds.Trees)}, " +
            $"grass {Ms(c, OutputKinds.Grass)}, objects {Ms(c, OutputKinds.Objects)} ms in the last)");
    }

    /// <summary>The level's terrain area in a headless scene, generated again with instant off: frames until done, longest frame.</summary>
    public static void Spread()
    {
        var level = GeneratedLevel.Generate(9);
        using var game = new Mudlark.Harness.HeadlessGame(deterministic: false);
        game.WithScene("Area", _ => LevelTerrainTools.Build(level));
        game.Load("Area");
        game.Frames(3);
        var generator = TerrainGenerator.Instance!;
        double longest = 0;
        int frames = 0;
        // Both clocks start before the request, so the wall time includes it, while the frame
        // count covers only the frames run afterwards.
        var total = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        generator.Generate(instant: false, OutputKinds.All);
        longest = frame.Elapsed.TotalMilliseconds; // the request itself: events and freezing, on the main thread
        double request = longest;
        while (generator.IsGenerating)
        {
            frame.Restart();
            game.Frame();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
        }
        Console.WriteLine($"terrain generation with instant off: {total.Elapsed.TotalMilliseconds:F0} ms wall time over {frames} frames, " +
            $"longest frame {longest:F1} ms (the request {request:F1} ms, the worker {generator.Last!.RunTime.TotalMilliseconds:F0} ms)");
    }

    private static string Ms(TerrainComposition c, OutputKinds kind) => c.TimeOf(kind).TotalMilliseconds.ToString("F0");

    /// <summary>FNV-1a over the bits of the playable terrain's heights, splat weights and trees for a seed.</summary>
    public static void Hash(string[] args)
    {
        int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 42;
        var c = GeneratedLevel.Generate(seed).Composition;
        ulong heights = Fnv(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Heights(0)));
        ulong splat = Fnv(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.SplatWeights(0)));
        // The array gives both a span to hash and the count to print. The bytes are hashed in list
        // order, so the same trees in another order give another hash.
        var trees = c.Trees(0).ToArray();
        ulong treeHash = Fnv(System.Runtime.InteropServices.MemoryMarshal.AsBytes(trees.AsSpan()));
        Console.WriteLine($"seed {seed}: heights {heights:x16} splat {splat:x16} trees {treeHash:x16} ({trees.Length} trees)");
    }

    /// <summary>
    /// The multiplication is meant to wrap modulo 2^64, so it must stay unchecked. Empty input
    /// returns the starting value unchanged.
    /// </summary>
    private static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211;
        return h;
    }
}
