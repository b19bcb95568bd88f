/*
 * Builds a generated level's terrain in a bare engine, times five navigation mesh builds over its
 * height data, then adds the last mesh to the engine's navigation and times queries against it
 * through Measure. The level must be loaded before its terrain data is read, and the mesh added
 * before the queries run.
 */
using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Wayfinding;
using Mudlark.Game.Terrain;

namespace Mudlark.Bench;

/// <summary>The Game scene terrain's navigation mesh: build time and size, and the cost of a nearest-point query.</summary>
public static class NavigationBench
{
    public static void Run()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        var level = GeneratedLevel.Generate(7);
        engine.Scenes.Catalog.Add("Level", _ => LevelTerrainTools.Build(level));
        engine.Scenes.LoadNow("Level");
        var data = level.Entries[0].Terrain!.TerrainData!;
        var corner = level.Entries[0].Position;
        var settings = new TerrainNavigationSettings();

        NavigationMeshData? mesh = null;
        var builds = new double[5];
        for (int i = 0; i < builds.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            mesh = new TerrainNavigationBuilder(data, corner, settings).Build();
            builds[i] = watch.Elapsed.TotalMilliseconds;
        }
        // Sorted ascending, so of the five times index 2 is the median and index 0 the best.
        Array.Sort(builds);
        Console.WriteLine($"navigation mesh of the Game terrain ({data.HeightmapResolution}² samples, {data.TreeInstanceCount} trees, {settings.CellSize} m cells): " +
            $"{mesh!.TriangleCount} triangles, {mesh.Vertices.Length} vertices, {mesh.SizeInBytes / 1024.0:F0} KiB; build median {builds[2]:F1} ms, best {builds[0]:F1} ms");

        engine.Navigation.Add(mesh);
        var random = new GameRandom(3);
        // The fixed seed repeats the same points in each run; drawing a point is part of the
        // measured time.
        var r = Measure.Run(() =>
        {
            var p = new Vector3(random.Range(-500f, 500f), random.Range(0f, 60f), random.Range(-500f, 500f));
            engine.Navigation.FindNearest(p, 10f, 1, out _);
        }, warmup: 2000, count: 20000);
        Measure.Print("nearest-point query within 10 m", r);
    }
}
