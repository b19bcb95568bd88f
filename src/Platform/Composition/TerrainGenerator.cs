using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Composition;

/// <summary>
/// The package's generator singleton: generates the current layer over the current area's terrains. Instant
/// requests finish within the call; others run on a worker thread and are applied one output of one terrain per
/// frame, then reported through <see cref="Completed"/>. Nodes' events run on the main thread before their output kinds.
/// </summary>
public sealed class TerrainGenerator : Component
{
    private readonly Dictionary<GeneratorNode, List<Action>> _events = new();
    private TerrainComposition? _pending;
    private Task? _work;
    private TerrainEntry[] _entries = [];
    private int _applied;

    // One per engine thread, as the engine itself is: tests run engines side by side.
    [ThreadStatic] private static TerrainGenerator? _instance;

    /// <summary>The latest created, until it is destroyed; while a scene is built, the one it builds.</summary>
    public static TerrainGenerator? Instance => BuildingSlot.Resolve(_instance);

    /// <summary>True from a request until its last terrain is applied.</summary>
    public bool IsGenerating => _pending != null;

    /// <summary>Raised on the main thread when a generation has been applied to every terrain.</summary>
    public event Action? Completed;

    /// <summary>The last finished generation (its figures, trees and placed objects; its grids are let go once applied), if any.</summary>
    public TerrainComposition? Last { get; private set; }

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Has <paramref name="callback"/> called just before <paramref name="generatorNode"/>'s output kind is generated.</summary>
    public void AddEvent(GeneratorNode generatorNode, Action callback)
    {
        if (!_events.TryGetValue(generatorNode, out var list)) _events[generatorNode] = list = new List<Action>();
        list.Add(callback);
    }

    public void RemoveEvent(GeneratorNode generatorNode, Action callback)
    {
        if (!_events.TryGetValue(generatorNode, out var list)) return;
        list.Remove(callback);
        if (list.Count == 0) _events.Remove(generatorNode);
    }

    /// <summary>
    /// A generation ahead of any scene, on any thread: the layer (a template's, dormant) is frozen as it is and run
    /// over the entries, with no node events (none of a scene runs there to raise them). What a scene's generator
    /// then makes with its events, from the entries' terrains, reads these outputs back.
    /// </summary>
    public static TerrainComposition GenerateAhead(GeneratorLayer layer, IReadOnlyList<TerrainEntry> entries, float globalSeed, OutputKinds outputs)
    {
        var composition = TerrainComposition.Prepare(layer, entries, globalSeed, outputs);
        composition.Run();
        return composition;
    }

    /// <summary>Generates the selected outputs of the current layer over the current area (the first area when none is current).</summary>
    public void Generate(bool instant, OutputKinds outputs) => Generate(TerrainAreas.Instance?.CurrentLayer, instant, outputs);

    /// <summary>Generates the selected outputs of a layer (the current one or another, such as one below it) over the current area.</summary>
    /// <param name="basis">
    /// A generation over the same entries whose outputs stand for what the terrains have now (nothing edited since):
    /// the kinds not generated are taken from it, unread and uncopied, instead of from the terrains.
    /// </param>
    public void Generate(GeneratorLayer? layer, bool instant, OutputKinds outputs, TerrainComposition? basis = null)
    {
        var log = Engine.Log;
        if (_pending != null)
        {
            log.Warning("Terrain generation is already running; the new request is ignored.", this);
            return;
        }
        var areas = TerrainAreas.Instance;
        var area = areas?.CurrentArea ?? (areas is { Areas.Length: > 0 } ? areas.Areas[0] : null);
        if (area == null || layer == null)
        {
            log.Warning("Terrain generation needs a current terrain area and terrain layer.", this);
            return;
        }
        layer.CollectNodes(refresh: false);
        var steps = new GeneratorStep[layer.Nodes.Count];
        var frozen = new bool[steps.Length];
        // Kind by kind, each node's events run just before its first kind, and the node is frozen right after them.
        foreach (var kind in OutputOrder.Kinds)
        {
            if ((outputs & kind) == 0) continue;
            for (int i = 0; i < steps.Length; i++)
            {
                var n = layer.Nodes[i];
                if (frozen[i] || (n.Outputs & kind) == 0) continue;
                if (_events.TryGetValue(n, out var list))
                    foreach (var callback in list.ToArray()) callback();
                steps[i] = n.Freeze();
                frozen[i] = true;
            }
        }
        for (int i = 0; i < steps.Length; i++) steps[i] ??= layer.Nodes[i].Freeze();

        _entries = area.Entries.ToArray();
        var composition = TerrainComposition.FromSteps(layer, steps, _entries, CompositionSettings.Instance?.GlobalSeed ?? 0f, outputs, basis);
        _pending = composition;
        _applied = 0;
        if (instant)
        {
            composition.Run();
            while (_pending != null) ApplyNext();
            return;
        }
        _work = Task.Run(composition.Run);
    }

    protected override void OnFrame()
    {
        if (_pending == null || _work == null || !_work.IsCompleted) return;
        if (_work.IsFaulted)
        {
            Engine.Log.Error($"Terrain generation failed: {_work.Exception!.GetBaseException().Message}", this);
            _pending = null;
            _work = null;
            return;
        }
        // One output of one terrain a frame, so no single frame carries every upload.
        ApplyNext();
    }

    private void ApplyNext()
    {
        var composition = _pending!;
        int kinds = OutputOrder.Kinds.Length, steps = _entries.Length * kinds;
        // Skip the kinds this request does not make; each call applies one that it does.
        while (_applied < steps && (composition.Outputs & OutputOrder.Kinds[_applied % kinds]) == 0) _applied++;
        if (_applied < steps)
        {
            composition.Apply(_applied / kinds, _entries[_applied / kinds], OutputOrder.Kinds[_applied % kinds]);
            _applied++;
        }
        while (_applied < steps && (composition.Outputs & OutputOrder.Kinds[_applied % kinds]) == 0) _applied++;
        if (_applied < steps) return;
        _pending = null;
        _work = null;
        // Applied everywhere: the terrains hold the ground now, so the kept generation keeps only what it placed.
        composition.ReleaseGrids();
        Last = composition;
        Engine.Log.Info($"Terrain generated: {_entries.Length} terrains in {composition.RunTime.TotalMilliseconds:F0} ms.", this);
        Completed?.Invoke();
    }
}
