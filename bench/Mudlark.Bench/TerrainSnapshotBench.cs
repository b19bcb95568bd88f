/*
 * Compares the cost of the terrain snapshot format with that of the bare file access beneath it.
 * Run builds a level in an engine whose data lives in a temporary directory, saves its terrain
 * there, then passes four actions to Median and prints each pair as a ratio. The save has to come
 * first, because its file is what the load reads and its bytes are the payload of the plain write.
 */
using System.Diagnostics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;

namespace Mudlark.Bench;

/// <summary>
/// Saving and loading the Game scene's terrain snapshot, next to writing and reading the same number of bytes
/// with File.WriteAllBytes / File.ReadAllBytes in the same run: medians of 15 runs after 3 warm-ups.
/// </summary>
public static class TerrainSnapshotBench
{
    private const int Warmup = 3, Runs = 15;

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-snapshot-bench").FullName;
        using var engine = new GameEngine(new EngineOptions { DataDir = dir, LogToConsole = false });
        TerrainResources.AddTo(engine.NamedResources);
        var level = GeneratedLevel.Generate(7);
        engine.Scenes.Catalog.Add("Level", _ => LevelTerrainTools.Build(level));
        engine.Scenes.LoadNow("Level");
        var terrain = TerrainSurface.First!;
        string path = Path.Join(dir, TerrainSerialization.FileName), plain = Path.Join(dir, "plain.bin");

        double save = Median(() => TerrainSerialization.SaveTerrain(path, terrain));
        var bytes = File.ReadAllBytes(path);
        double load = Median(() =>
        {
            // Destroying the loaded terrains keeps them from piling up in the engine over the
            // repeated runs; its time counts towards the load figure.
            foreach (var t in TerrainSerialization.LoadTerrain(path)!) Node.DestroyAtOnce(t.Node);
        });
        double write = Median(() => File.WriteAllBytes(plain, bytes));
        double read = Median(() => File.ReadAllBytes(plain));

        Console.WriteLine($"Game scene terrain snapshot: {bytes.Length:N0} bytes");
        Console.WriteLine($"  save  {save,8:F2} ms   File.WriteAllBytes {write,6:F2} ms   ratio {save / write,6:F1}");
        Console.WriteLine($"  load  {load,8:F2} ms   File.ReadAllBytes  {read,6:F2} ms   ratio {load / read,6:F1}");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Runs the action 18 times and drops the first 3 times; of the 15 kept, sorted, index 7 is the
    /// median.
    /// </summary>
    private static double Median(Action run)
    {
        var times = new List<double>();
        for (int i = 0; i < Warmup + Runs; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            if (i >= Warmup) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
