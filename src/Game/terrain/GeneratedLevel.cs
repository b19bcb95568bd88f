using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// A level generated from its seed while the splash shows: the plan, the layer template, the terrain entries and
/// the finished generation, waiting to be applied to the terrains the scene creates.
/// </summary>
public sealed class GeneratedLevel : IPreparedUploads
{
    private GeneratedLevel(LevelPlan plan, Template layer, List<TerrainEntry> entries, TerrainComposition composition, TimeSpan time)
    {
        Time = time;
        Plan = plan;
        Layer = layer;
        Entries = entries;
        Composition = composition;
    }

    public LevelPlan Plan { get; }
    public Template Layer { get; }
    public List<TerrainEntry> Entries { get; }
    public TerrainComposition Composition { get; }
    /// <summary>Wall time the planning and generation took.</summary>
    public TimeSpan Time { get; }

    /// <summary>
    /// Metres round the start within which the ground's fine detail levels are built ahead: as far as the finest
    /// quality level draws them, so the first frames build none.
    /// </summary>
    private const float FineMeshRadius = 160f;

    /// <summary>
    /// Plans and generates every output of the level's layer over every entry (its props layer is generated in the
    /// scene, where their randomisers run), and makes each entry's terrain data with the outputs that
    /// live in it and its meshes (the coarse levels, and the fine ones round the start); touches no scene, so it runs
    /// off the main thread.
    /// </summary>
    public static GeneratedLevel Generate(int seed)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var plan = LevelPlan.For(seed);
        var layer = LevelLayer.Build(plan);
        var entries = LevelArea.Entries();
        var composition = TerrainGenerator.GenerateAhead(layer.Get<GeneratorLayer>()!, entries, plan.GlobalSeed, OutputKinds.All);
        Parallel.For(0, entries.Count, GenerationParallelism.Options, i =>
        {
            var data = TerrainArea.CreateData(entries[i]);
            // The seed in the name tells a snapshot of this map from one of another.
            data.Name = $"{entries[i].Name} (seed {seed})";
            composition.ApplyData(i, data);
            var corner = entries[i].Position;
            data.PrepareMeshes(plan.Start - new Vector2(corner.X, corner.Z), FineMeshRadius);
            entries[i].PreparedData = data;
            entries[i].PreparedTint = composition.CreateTint(i, entries[i].Name);
        });
        return new GeneratedLevel(plan, layer, entries, composition, clock.Elapsed);
    }

    /// <summary>Every terrain's tint and the chunk meshes drawn round the start, for the splash's frames to upload before the level shows.</summary>
    public void AddUploads(UploadQueue queue)
    {
        var meshes = new List<Mesh>();
        foreach (var e in Entries)
        {
            if (e.PreparedTint != null) queue.Add(e.PreparedTint);
            e.PreparedData?.CollectPreparedMeshes(meshes);
        }
        foreach (var mesh in meshes) queue.Add(mesh);
    }
}
