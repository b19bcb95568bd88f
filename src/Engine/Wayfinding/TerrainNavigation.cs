using System.Diagnostics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// Builds a navigation mesh for the terrain on its node, off the main thread, and keeps it in the engine's
/// <see cref="NavigationMesh"/> while live. Height or tree edits rebuild it in the background once the edits have
/// paused for <see cref="RebuildDelaySeconds"/>; the old mesh stays in use until the new one is ready.
/// </summary>
public sealed class TerrainNavigation : Component, IWorkAhead
{
    public TerrainNavigationSettings Settings = new();
    public float RebuildDelaySeconds = 0.5f;

    private TerrainData? _watched;
    private Task<(NavigationMeshData mesh, double ms, bool reused, TerrainData? spare)>? _build;
    private NavigationMeshData? _current;
    private bool _dirty;
    private TerrainData? _rebuildHeights;
    private double _dirtySince;

    /// <summary>The mesh in use, or null until the first build is done.</summary>
    public NavigationMeshData? Current => _current;

    /// <summary>Whether a build has begun whose mesh is not taken yet.</summary>
    public bool Building => _build != null;

    /// <summary>Bytes held for this terrain: the mesh in use and the heights kept for rebuilds.</summary>
    public long HeldBytes => (_current?.SizeInBytes ?? 0) + (_rebuildHeights?.SizeInBytes ?? 0);

    /// <summary>Bytes kept for the whole process: the last fresh terrain's mesh and inputs, taken again by a reload.</summary>
    public static long KeptForProcessBytes => FreshTerrainNavigation.HeldBytes;

    /// <summary>Milliseconds the last finished build took on its thread.</summary>
    public double LastBuildMilliseconds { get; private set; }

    protected internal override void OnEnabled()
    {
        if (_current != null) Engine.Navigation.Add(_current);
    }

    protected internal override void OnDisabled()
    {
        if (_current != null) Engine.Navigation.Remove(_current);
    }

    protected internal override void OnFirstFrame()
    {
        // Begun while the scene was held: the mesh is taken when its build finishes, as any other.
        if (_watched != null) return;
        var terrain = Node.Get<TerrainSurface>();
        if (terrain?.TerrainData == null)
        {
            Engine.Log.Warning("No terrain data on this node, so no navigation mesh is built.", this);
            return;
        }
        Watch(terrain.TerrainData);
        StartBuild(terrain, fresh: true);
        // Deterministic runs take the mesh on this frame, so what samples it happens on the same frame every run.
        if (Engine.Options.Deterministic) Finish(waitForIt: true);
    }

    /// <summary>
    /// Begins the first build while the scene is still held (not yet live), so that the worker's allocations and the
    /// collections they bring fall on the hold rather than on the scene's first frames.
    /// </summary>
    // Ahead, so its allocations fall on the hold: only the start of the build on its worker.
    bool IWorkAhead.WorkAhead(Scene scene)
    {
        BuildAhead();
        return false;
    }

    private void BuildAhead()
    {
        if (_watched != null || Node.Get<TerrainSurface>() is not { TerrainData: { } data } terrain) return;
        Watch(data);
        StartBuild(terrain, fresh: true);
    }

    protected internal override void OnFrame()
    {
        if (_build != null)
        {
            if (_build.IsCompleted) Finish();
            return;
        }
        if (_dirty && Engine.Time.ElapsedPrecise - _dirtySince >= RebuildDelaySeconds)
        {
            var terrain = Node.Get<TerrainSurface>();
            if (terrain?.TerrainData != null) StartBuild(terrain, fresh: false);
        }
    }

    protected internal override void OnDestroyed()
    {
        if (_watched != null)
        {
            _watched.HeightsChanged -= OnHeightsChanged;
            _watched.TreesChanged -= OnTreesChanged;
        }
    }

    private void Watch(TerrainData data)
    {
        _watched = data;
        data.HeightsChanged += OnHeightsChanged;
        data.TreesChanged += OnTreesChanged;
    }

    private void OnHeightsChanged(int x, int y, int width, int height) => MarkDirty();

    private void OnTreesChanged(int index) => MarkDirty();

    private void MarkDirty()
    {
        _dirty = true;
        _dirtySince = Engine.Time.ElapsedPrecise;
    }

    /// <param name="fresh">The terrain as it was made, not yet edited: a mesh built from the same inputs before is taken.</param>
    private void StartBuild(TerrainSurface terrain, bool fresh)
    {
        _dirty = false;
        // A fresh build's copy is kept to be compared with later fresh builds; a rebuild's is reused by the next one,
        // which starts only once this one has finished.
        var data = terrain.TerrainData!;
        var builder = new TerrainNavigationBuilder(data, terrain.Corner(), Settings, fresh ? null : _rebuildHeights);
        if (!fresh) _rebuildHeights = builder.Heights;
        int resolution = data.HeightmapResolution;
        var size = data.Size;
        _build = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            // The first rebuild's buffer, made here: on the main thread, at the first edit, its megabytes would cost a frame.
            var spare = fresh ? new TerrainData { HeightmapResolution = resolution, Size = size } : null;
            if (fresh && FreshTerrainNavigation.Find(builder) is { } same) return (same, 0, true, spare);
            var mesh = builder.Build();
            if (fresh) FreshTerrainNavigation.Keep(builder, mesh);
            return (mesh, watch.Elapsed.TotalMilliseconds, false, spare);
        });
    }

    private void Finish(bool waitForIt = false)
    {
        var build = _build!;
        _build = null;
        try
        {
            if (waitForIt) build.BlockUntilDone();
            var (mesh, ms, reused, spare) = build.FinishedResult();
            if (IsLive) Engine.Navigation.Replace(_current, mesh);
            _current = mesh;
            _rebuildHeights ??= spare;
            if (reused)
            {
                Engine.Log.Info($"Navigation mesh: {mesh.TriangleCount} triangles, the one built before for the same terrain.", this);
                return;
            }
            LastBuildMilliseconds = ms;
            Engine.Log.Info($"Navigation mesh: {mesh.TriangleCount} triangles, {mesh.SizeInBytes / 1024} KiB, built in {ms:0} ms.", this);
        }
        catch (Exception e)
        {
            // A failed build keeps the mesh there was; the next edit tries again.
            Engine.Log.Exception(e, this);
        }
    }
}
