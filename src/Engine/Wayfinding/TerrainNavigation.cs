using System.Diagnostics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// Builds a navigation mesh for the terrain on its node, off the main thread, in tiles of
/// <see cref="TerrainNavigationBuilder.TileCells"/> cells a side, and keeps them in the engine's
/// <see cref="NavigationMesh"/> while live. Height or tree edits rebuild the tiles round them in the background once
/// the edits have paused for <see cref="RebuildDelaySeconds"/>; the old tiles stay in use until the new ones are ready.
/// </summary>
public sealed class TerrainNavigation : Component, IWorkAhead
{
    public TerrainNavigationSettings Settings = new();
    public float RebuildDelaySeconds = 0.5f;

    private sealed record Result(NavigationMeshData[] Tiles, int Rebuilt, double Milliseconds, bool Reused);

    private TerrainData? _watched;
    private Task<Result>? _build;
    private NavigationMeshData[] _tiles = [];
    /// <summary>The builder of the last build begun: its copy of the heights is what the next rebuild copies edits into.</summary>
    private TerrainNavigationBuilder? _last;
    private bool _dirty, _allDirty;
    private double _dirtySince;
    /// <summary>Tiles (first and last column and row) that edits since the last build began reach.</summary>
    private (int x0, int z0, int x1, int z1)? _dirtyTiles;
    /// <summary>Height samples (first column and row, then one past the last) edited since the last build began.</summary>
    private (int x0, int y0, int x1, int y1)? _changedSamples;
    private readonly List<int> _changedTrees = new();

    /// <summary>The tiles in use, row by row; empty until the first build is done.</summary>
    public IReadOnlyList<NavigationMeshData> Tiles => _tiles;

    /// <summary>Bumped each time a build's tiles are taken.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a build has begun whose tiles are not taken yet.</summary>
    public bool Building => _build != null;

    /// <summary>Milliseconds the last finished build took on its thread.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Bytes held for this terrain: the tiles in use and the copy of the heights kept for rebuilds.</summary>
    public long HeldBytes => _tiles.Sum(t => t.SizeInBytes) + (_last?.Heights.SizeInBytes ?? 0);

    /// <summary>Bytes kept for the whole process: the last fresh terrain's tiles, taken again by a reload.</summary>
    public static long KeptForProcessBytes => FreshTerrainNavigation.HeldBytes;

    protected internal override void OnEnabled()
    {
        foreach (var tile in _tiles) Engine.Navigation.Add(tile);
    }

    protected internal override void OnDisabled()
    {
        foreach (var tile in _tiles) Engine.Navigation.Remove(tile);
    }

    protected internal override void OnFirstFrame()
    {
        // Begun while the scene was held: the tiles are taken when its build finishes, as any other.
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

    // Ahead, so its allocations fall on the hold: only the start of the build on its worker.
    bool IWorkAhead.WorkAhead(Scene scene)
    {
        BuildAhead();
        return false;
    }

    /// <summary>
    /// Begins the first build while the scene is still held (not yet live), so that the worker's allocations and the
    /// collections they bring fall on the hold rather than on the scene's first frames.
    /// </summary>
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

    private void OnHeightsChanged(int x, int y, int width, int height)
    {
        _changedSamples = _changedSamples is var (x0, y0, x1, y1)
            ? (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x + width), Math.Max(y1, y + height))
            : (x, y, x + width, y + height);
        if (_last != null && !_allDirty) AddDirty(_last.TilesOfSamples(x, y, width, height));
        else _allDirty = true;
        MarkDirty();
    }

    private void OnTreesChanged(int index)
    {
        // Round where the tree stood (the last copy has it there) and, at the rebuild, where it stands now.
        if (index < 0 || _last == null) _allDirty = true;
        else
        {
            AddDirty(_last.TilesOfTree(index));
            _changedTrees.Add(index);
        }
        MarkDirty();
    }

    private void AddDirty((int x0, int z0, int x1, int z1) tiles) =>
        _dirtyTiles = _dirtyTiles is var (x0, z0, x1, z1)
            ? (Math.Min(x0, tiles.x0), Math.Min(z0, tiles.z0), Math.Max(x1, tiles.x1), Math.Max(z1, tiles.z1))
            : tiles;

    private void MarkDirty()
    {
        _dirty = true;
        _dirtySince = Engine.Time.ElapsedPrecise;
    }

    /// <param name="fresh">The terrain as it was made, not yet edited: tiles built from the same inputs before are taken.</param>
    private void StartBuild(TerrainSurface terrain, bool fresh)
    {
        var data = terrain.TerrainData!;
        // A rebuild copies only the edited samples into the last build's copy, which that build (finished) no longer reads.
        var changed = fresh || _allDirty || _changedSamples is not var (x0, y0, x1, y1) ? ((int, int, int, int)?)null : (x0, y0, x1 - x0, y1 - y0);
        var builder = new TerrainNavigationBuilder(data, terrain.Corner(), Settings, fresh ? null : _last?.Heights, changed);
        var previous = _tiles;
        bool all = fresh || _allDirty || _dirtyTiles == null || previous.Length != builder.TilesX * builder.TilesZ;
        var tiles = new List<int>();
        if (!all)
        {
            foreach (int tree in _changedTrees) AddDirty(builder.TilesOfTree(tree));
            var (tx0, tz0, tx1, tz1) = _dirtyTiles!.Value;
            for (int z = tz0; z <= tz1; z++)
                for (int x = tx0; x <= tx1; x++) tiles.Add(z * builder.TilesX + x);
        }
        _dirty = _allDirty = false;
        _dirtyTiles = null;
        _changedSamples = null;
        _changedTrees.Clear();
        _last = builder;
        _build = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            byte[]? digest = fresh ? builder.InputsDigest() : null;
            if (digest != null && FreshTerrainNavigation.Find(digest) is { } same) return new Result(same, same.Length, 0, true);
            int tilesX = builder.TilesX, count = tilesX * builder.TilesZ;
            var result = all ? new NavigationMeshData[count] : (NavigationMeshData[])previous.Clone();
            if (all)
                for (int i = 0; i < count; i++) result[i] = builder.BuildTile(i % tilesX, i / tilesX);
            else
                foreach (int i in tiles) result[i] = builder.BuildTile(i % tilesX, i / tilesX);
            if (digest != null) FreshTerrainNavigation.Keep(digest, result);
            return new Result(result, all ? count : tiles.Count, watch.Elapsed.TotalMilliseconds, false);
        });
    }

    private void Finish(bool waitForIt = false)
    {
        var build = _build!;
        _build = null;
        try
        {
            if (waitForIt) build.BlockUntilDone();
            var result = build.FinishedResult();
            var tiles = result.Tiles;
            if (IsLive)
            {
                var navigation = Engine.Navigation;
                if (tiles.Length != _tiles.Length)
                {
                    foreach (var old in _tiles) navigation.Remove(old);
                    foreach (var tile in tiles) navigation.Add(tile);
                }
                else
                    for (int i = 0; i < tiles.Length; i++)
                        if (!ReferenceEquals(tiles[i], _tiles[i])) navigation.Replace(_tiles[i], tiles[i]);
            }
            _tiles = tiles;
            Version++;
            int triangles = tiles.Sum(t => t.TriangleCount);
            if (result.Reused)
            {
                Engine.Log.Info($"Navigation mesh: {triangles} triangles in {tiles.Length} tiles, the ones built before for the same terrain.", this);
                return;
            }
            LastBuildMilliseconds = result.Milliseconds;
            Engine.Log.Info($"Navigation mesh: {result.Rebuilt} of {tiles.Length} tiles built in {result.Milliseconds:0} ms; " +
                $"{triangles} triangles, {tiles.Sum(t => t.SizeInBytes) / 1024} KiB.", this);
        }
        catch (Exception e)
        {
            // A failed build keeps the tiles there were; the next edit tries again.
            Engine.Log.Exception(e, this);
        }
    }
}
