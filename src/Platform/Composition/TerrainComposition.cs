using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;

namespace Mudlark.Platform.Composition;

/// <summary>
/// One generation: the frozen steps of a layer run over every terrain entry of an area, output kind by output kind
/// (height, splat, colour, trees, grass, objects). <see cref="Run()"/> touches no scene object and may run on any
/// thread; <see cref="Apply(int, TerrainEntry)"/> writes one entry's outputs into its engine terrain on the main thread.
/// </summary>
public sealed class TerrainComposition
{
    private readonly GeneratorStep[] _steps;
    private readonly EntryWork[] _work;
    private readonly TimeSpan[] _kindTimes = new TimeSpan[OutputOrder.Kinds.Length];

    private TerrainComposition(string layer, GeneratorStep[] steps, IReadOnlyList<TerrainEntry> entries, float globalSeed, OutputKinds outputs, TerrainComposition? basis = null)
    {
        _steps = steps;
        Layer = layer;
        Outputs = outputs;
        int seed = BitConverter.SingleToInt32Bits(globalSeed);
        _work = new EntryWork[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var shape = EntryShape.Of(entries[i]);
            // Outputs that are not generated this time are the basis's, when it was made over the same entry, or
            // else read from what the terrain has now.
            // A basis whose grids were let go stands for nothing.
            var from = basis != null && basis._work.Length == entries.Count && basis._work[i].Shape == shape
                && basis._work[i].Heights.Resolution == shape.HeightmapResolution ? basis._work[i] : null;
            _work[i] = new EntryWork(shape, seed, from, outputs);
            if (from == null && entries[i].Terrain?.TerrainData is { } data) ReadExisting(data, _work[i], outputs);
        }
    }

    /// <summary>The name of the layer generated: its placed objects go under roots of its own.</summary>
    public string Layer { get; }
    public OutputKinds Outputs { get; }
    public int EntryCount => _work.Length;
    /// <summary>Wall time <see cref="Run()"/> took.</summary>
    public TimeSpan RunTime { get; private set; }

    /// <summary>Wall time one output kind took over all entries.</summary>
    public TimeSpan TimeOf(OutputKinds kind) => _kindTimes[Array.IndexOf(OutputOrder.Kinds, kind)];

    /// <summary>Freezes the layer's nodes now (no generator events are raised) and prepares a generation over the entries.</summary>
    public static TerrainComposition Prepare(GeneratorLayer layer, IReadOnlyList<TerrainEntry> entries, float globalSeed, OutputKinds outputs)
    {
        layer.CollectNodes(refresh: false);
        var steps = new GeneratorStep[layer.Nodes.Count];
        for (int i = 0; i < steps.Length; i++) steps[i] = layer.Nodes[i].Freeze();
        return new TerrainComposition(layer.Node.Name, steps, entries, globalSeed, outputs);
    }

    internal static TerrainComposition FromSteps(GeneratorLayer layer, GeneratorStep[] steps, IReadOnlyList<TerrainEntry> entries, float globalSeed, OutputKinds outputs, TerrainComposition? basis) =>
        new(layer.Node.Name, steps, entries, globalSeed, outputs, basis);

    /// <summary>Generates every selected output of every entry.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        foreach (var work in _work)
        {
            for (int k = 0; k < OutputOrder.Kinds.Length; k++)
            {
                var kind = OutputOrder.Kinds[k];
                if ((Outputs & kind) == 0) continue;
                long began = Stopwatch.GetTimestamp();
                if (kind == OutputKinds.Trees) work.Trees.Clear();
                if (kind == OutputKinds.Splat) Array.Clear(work.Splat.Weights);
                foreach (var step in _steps) Run(step, kind, work);
                if (kind == OutputKinds.Splat) work.Splat.Normalize();
                _kindTimes[k] += Stopwatch.GetElapsedTime(began);
            }
        }
        if ((Outputs & OutputKinds.Height) != 0) HeightSeams.Stitch(_work);
        RunTime = clock.Elapsed;
    }

    private static void Run(GeneratorStep step, OutputKinds kind, EntryWork work)
    {
        switch (kind)
        {
            case OutputKinds.Height: step.Height(work); break;
            case OutputKinds.Splat: step.Splat(work); break;
            case OutputKinds.Colour: step.Colour(work); break;
            case OutputKinds.Trees: step.Trees(work); break;
            case OutputKinds.Grass: step.Grass(work); break;
            case OutputKinds.Objects: step.Objects(work); break;
        }
    }

    /// <summary>The generated heights of an entry, metres above its base (for checks and hashes); empty once <see cref="ReleaseGrids"/> ran.</summary>
    public ReadOnlySpan<float> Heights(int entry) => _work[entry].Heights.Heights;

    /// <summary>
    /// Lets every entry's grids (heights, splat weights, tint, grass) go once they are in the terrains; the trees,
    /// the placed objects and the figures stay. A kept generation would otherwise hold a second copy of the level's
    /// ground for as long as it is kept.
    /// </summary>
    public void ReleaseGrids()
    {
        foreach (var work in _work) work.ReleaseGrids();
    }

    /// <summary>Writes entry <paramref name="index"/>'s outputs into its terrain; an entry without a terrain is skipped.</summary>
    public void Apply(int index, TerrainEntry entry)
    {
        foreach (var kind in OutputOrder.Kinds) Apply(index, entry, kind);
    }

    /// <summary>Writes one generated output kind of entry <paramref name="index"/> (nothing when it was not generated).</summary>
    public void Apply(int index, TerrainEntry entry, OutputKinds kind)
    {
        var work = _work[index];
        var terrain = entry.Terrain;
        var data = terrain?.TerrainData;
        if (terrain == null || data == null || (Outputs & kind) == 0) return;
        if ((kind & DataKinds) != 0) ApplyData(work, data, kind);
        if (kind == OutputKinds.Colour)
        {
            int res = work.Splat.Resolution;
            if (entry.PreparedTint is { } prepared && prepared.Width == res)
            {
                // Already holds these pixels, and may be on the GPU already: applied again it would upload again.
                terrain.TintMap = prepared;
                entry.PreparedTint = null;
            }
            else
            {
                if (terrain.TintMap == null || terrain.TintMap.Width != res) terrain.TintMap = new Texture(res, res) { Name = entry.Name + " tint" };
                work.Tint.AsSpan().CopyTo(terrain.TintMap.Pixels);
                terrain.TintMap.Apply();
            }
        }
        if (kind == OutputKinds.Objects) PlaceObjects(entry, work);
    }

    /// <summary>
    /// Entry <paramref name="index"/>'s generated tint as a texture of its own, on any thread; null when the colour
    /// was not generated. <see cref="Apply(int, TerrainEntry, OutputKinds)"/> gives it to the terrain when it is the
    /// entry's <see cref="TerrainEntry.PreparedTint"/>.
    /// </summary>
    public Texture? CreateTint(int index, string name)
    {
        if ((Outputs & OutputKinds.Colour) == 0) return null;
        var work = _work[index];
        int res = work.Splat.Resolution;
        var tint = new Texture(res, res) { Name = name + " tint" };
        work.Tint.AsSpan().CopyTo(tint.Pixels);
        tint.Apply();
        return tint;
    }

    /// <summary>The outputs that live in the terrain data alone.</summary>
    public const OutputKinds DataKinds = OutputKinds.Height | OutputKinds.Splat | OutputKinds.Trees | OutputKinds.Grass;

    /// <summary>
    /// Writes entry <paramref name="index"/>'s heights, splat weights, trees and grass into data that no terrain uses
    /// yet, on any thread (the rest, <see cref="OutputKinds.Colour"/> and <see cref="OutputKinds.Objects"/>, needs the
    /// terrain and the main thread).
    /// </summary>
    public void ApplyData(int index, TerrainData data)
    {
        foreach (var kind in OutputOrder.Kinds)
            if ((kind & DataKinds & Outputs) != 0) ApplyData(_work[index], data, kind);
    }

    private static void ApplyData(EntryWork work, TerrainData data, OutputKinds kind)
    {
        var size = data.Size;
        if (kind == OutputKinds.Height)
        {
            int res = data.HeightmapResolution;
            if (res == work.Heights.Resolution)
            {
                var block = new float[res, res];
                var h = work.Heights.Heights;
                for (int r = 0; r < res; r++)
                    for (int c = 0; c < res; c++)
                        block[r, c] = h[r * res + c] / size.Y;
                data.SetHeights(0, 0, block);
            }
        }
        if (kind == OutputKinds.Splat && data.AlphamapLayers == work.Splat.Layers && data.AlphamapWidth == work.Splat.Resolution && work.Splat.Layers > 0)
        {
            int res = work.Splat.Resolution, layers = work.Splat.Layers;
            var map = new float[res, res, layers];
            Buffer.BlockCopy(work.Splat.Weights, 0, map, 0, work.Splat.Weights.Length * sizeof(float));
            data.SetAlphamaps(0, 0, map);
        }
        if (kind == OutputKinds.Trees)
        {
            data.TreePrototypes = work.TreePrototypes.ToArray();
            data.TreeInstances = work.Trees.ToArray();
        }
        if (kind == OutputKinds.Grass)
        {
            data.DetailPrototypes = work.GrassPrototypes.ToArray();
            data.SetDetailResolution(work.Shape.DetailResolution, data.DetailResolutionPerPatch);
            if (work.GrassPrototypes.Count > 0)
            {
                int res = work.Shape.DetailResolution;
                var block = new int[res, res];
                Buffer.BlockCopy(work.Grass, 0, block, 0, work.Grass.Length * sizeof(int));
                data.SetDetailLayer(0, 0, 0, block);
            }
        }
    }

    private void PlaceObjects(TerrainEntry entry, EntryWork work)
    {
        // A layer's objects of an earlier generation go; another layer's stay.
        if (entry.ObjectRoots.Remove(Layer, out var earlier)) Node.Destroy(earlier);
        if (work.Objects.Count == 0) return;
        var root = new Node($"{entry.Name} {Layer} Objects");
        foreach (var o in work.Objects)
        {
            var copy = o.Template.Spawn(o.Position, o.Rotation, root);
            copy.LocalScale = o.Scale;
        }
        entry.ObjectRoots[Layer] = root;
    }

    private static void ReadExisting(TerrainData data, EntryWork work, OutputKinds outputs)
    {
        if ((outputs & OutputKinds.Height) == 0 && data.HeightmapResolution == work.Heights.Resolution)
        {
            int res = work.Heights.Resolution;
            for (int r = 0; r < res; r++)
                for (int c = 0; c < res; c++)
                    work.Heights.Heights[r * res + c] = data.GetHeight(c, r);
        }
        if ((outputs & OutputKinds.Splat) == 0 && data.AlphamapLayers == work.Splat.Layers && data.AlphamapWidth == work.Splat.Resolution && work.Splat.Layers > 0)
        {
            var map = data.GetAlphamaps(0, 0, work.Splat.Resolution, work.Splat.Resolution);
            Buffer.BlockCopy(map, 0, work.Splat.Weights, 0, work.Splat.Weights.Length * sizeof(float));
        }
    }

    /// <summary>The placed objects of an entry (for checks).</summary>
    public IReadOnlyList<PlacedObject> Objects(int entry) => _work[entry].Objects;

    /// <summary>The generated trees of an entry.</summary>
    public IReadOnlyList<TreeInstance> Trees(int entry) => _work[entry].Trees;

    /// <summary>The generated splat weights of an entry, cell by cell, layers fastest.</summary>
    public ReadOnlySpan<float> SplatWeights(int entry) => _work[entry].Splat.Weights;
}
