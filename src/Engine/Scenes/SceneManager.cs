using System.Diagnostics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Scenes;

/// <summary>Loads, activates, reloads and unloads scenes at the end-of-frame loading point.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoad> _pending = new();
    private Scene? _persistent;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public SceneCatalog Catalog { get; set; } = new();

    public IReadOnlyList<Scene> Loaded => _loaded;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has activated and its components exist.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Nodes created outside any scene build go to the active scene (or a scratch scene).</summary>
    internal Scene SceneForNewNodes => _building ?? ActiveScene ?? (ActiveScene = CreateScratch());

    private Scene? _building;
    private SceneLoad? _buildingLoad;

    /// <summary>The scene being built right now (ahead while its load is held, or as it activates); none between builds.</summary>
    public Scene? Building => _building;

    /// <summary>
    /// Does a component's work ahead at once, while its scene is being built (held or activating), for a piece that
    /// the rest of the build stands on: the ground under what is placed next. The loader does not ask it again and
    /// tells it when the scene activates. False outside a build, where there is nothing to do it ahead of.
    /// </summary>
    public bool WorkAheadNow(IWorkAhead component)
    {
        if (_buildingLoad is not { } load || _building == null) return false;
        if (load.WorkedAhead.Contains(component)) return true;
        load.WorkedAhead.Add(component);
        component.WorkAhead(_building);
        return true;
    }

    private Scene CreateScratch()
    {
        var s = new Scene(_engine, "Untitled", -1) { IsActivated = true };
        _loaded.Add(s);
        return s;
    }

    /// <summary>Starts a background load; unknown names are logged and give no handle.</summary>
    public SceneLoad? BeginLoad(string name, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        int index = Catalog.IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{name}' is not in the scene catalog, so it cannot be loaded.");
            return null;
        }
        return BeginLoad(index, mode);
    }

    public SceneLoad? BeginLoad(int catalogIndex, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        var def = Catalog.Get(catalogIndex);
        if (def == null)
        {
            _engine.Log.Error($"Scene with catalog index {catalogIndex} couldn't be loaded: the catalog has {Catalog.Count} scenes.");
            return null;
        }
        var data = def.Prepare == null ? null : Task.Run(def.Prepare);
        var load = new SceneLoad(def, catalogIndex, mode, data);
        _pending.Add(load);
        return load;
    }

    /// <summary>Loads a scene at the end of this frame, replacing all loaded scenes in Single mode.</summary>
    public void Load(string name, SceneLoadMode mode = SceneLoadMode.Replace) => BeginLoad(name, mode);

    public void Load(int catalogIndex, SceneLoadMode mode = SceneLoadMode.Replace) => BeginLoad(catalogIndex, mode);

    /// <summary>Builds and activates a scene immediately, for hosts and tests at start-up.</summary>
    public Scene LoadNow(string name)
    {
        var load = BeginLoad(name) ?? throw new ArgumentException($"Unknown scene '{name}'.");
        // Start-up, before any frame: waiting for the data is the point.
        load.Data?.BlockUntilDone();
        _pending.Remove(load);
        Activate(load);
        return load.Scene!;
    }

    /// <summary>Keeps a root node alive across scene loads.</summary>
    public void KeepAcrossLoads(Node node)
    {
        var root = node.Root;
        if (root.IsKeptAcrossLoads) return;
        _persistent ??= CreatePersistent();
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(_persistent);
        _persistent.AddRoot(root);
        MarkPersistent(root);
    }

    private static void MarkPersistent(Node n)
    {
        n.IsKeptAcrossLoads = true;
        foreach (var c in n.Children) MarkPersistent(c);
    }

    private Scene CreatePersistent()
    {
        var s = new Scene(_engine, "KeptAcrossLoads", -1) { IsActivated = true };
        _loaded.Add(s);
        return s;
    }

    /// <summary>
    /// The end-of-frame loading point: activates every load whose data is ready and is allowed. A deterministic
    /// engine waits here for allowed data instead, so a scene activates on the same frame in every run.
    /// </summary>
    internal void ActivatePending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var load = _pending[i];
            if (!load.ActivationAllowed)
            {
                load.WasHeld = true;
                QueueUploads(load);
                BuildAhead(load);
                continue;
            }
            if (!load.DataReady)
            {
                if (!_engine.Options.Deterministic) continue;
                load.Data!.BlockUntilDone();
            }
            // Data that came late, near the end of the hold, still gets its work ahead a step a frame.
            if (load.WasHeld && BuildAhead(load)) continue;
            _pending.RemoveAt(i--);
            Activate(load);
        }
    }

    /// <summary>A held load's prepared meshes and textures go to the upload queue once, as soon as its data is ready.</summary>
    private void QueueUploads(SceneLoad load)
    {
        if (load.UploadsQueued || load.Data is not { IsCompletedSuccessfully: true } data) return;
        load.UploadsQueued = true;
        // Completed: reading it does not wait.
        if (data.FinishedResult() is not IPreparedUploads prepared) return;
        // Only a head start for the first frame: a failure here must not hold up the load itself.
        try { prepared.AddUploads(_engine.Uploads); }
        catch (Exception e) { _engine.Log.Warning($"Scene '{load.Definition.Name}' could not queue its uploads: {e.Message}"); }
    }

    /// <summary>
    /// One step of a held load's work ahead, each in its own frame so none is long: a part of its build, then the
    /// work ahead of the components that will be live (<see cref="IWorkAhead"/>), as many in a frame as are light,
    /// up to and with the first heavy one; false when none is left. A deterministic engine builds at activation only,
    /// since the frame a background load finishes differs between runs.
    /// </summary>
    private bool BuildAhead(SceneLoad load)
    {
        if (_engine.Options.Deterministic || load.Definition.BuildInParts == null) return false;
        if (load.Data is { } data && !data.IsCompletedSuccessfully) return false;
        long started = Stopwatch.GetTimestamp();
        var scene = load.Dormant ??= new Scene(_engine, load.Definition.Name, load.CatalogIndex);
        if (!load.PartsDone)
        {
            _building = scene;
            _buildingLoad = load;
            try { _engine.Lifecycle.BuildHeld(() => BuildPart(load, scene), load.HeldComponents); }
            finally
            {
                _building = null;
                _buildingLoad = null;
            }
        }
        else
        {
            load.WorkAhead ??= new Queue<IWorkAhead>(WillBeLive<Component>(scene).OfType<IWorkAhead>().Where(c => !load.WorkedAhead.Contains(c)));
            if (load.WorkAhead.Count == 0) return false;
            while (load.WorkAhead.TryDequeue(out var component))
            {
                load.WorkedAhead.Add(component);
                if (component.WorkAhead(scene)) break;
            }
        }
        load.HeldBuildMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return true;
    }

    /// <summary>Builds the next part; a part that throws is logged and ends the build, as a failed builder does.</summary>
    private void BuildPart(SceneLoad load, Scene scene)
    {
        try
        {
            load.Parts ??= load.Definition.BuildInParts!(scene, load.Data?.FinishedResult()).GetEnumerator();
            if (load.Parts.MoveNext()) return;
        }
        catch (Exception e) { _engine.Log.Exception(e, scene); }
        load.PartsDone = true;
    }

    /// <summary>Components of a type in a dormant scene that will be live once it activates.</summary>
    private static List<T> WillBeLive<T>(Scene scene) where T : Component
    {
        var found = new List<T>();
        scene.FindAll(found, includeInactive: true);
        found.RemoveAll(static c => !c.Enabled || !ActiveUpward(c.Node));
        return found;
    }

    private static bool ActiveUpward(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (!n.IsActivated) return false;
        return true;
    }

    private void Activate(SceneLoad load)
    {
        _engine.Uploads.Clear();
        if (load.Data is { IsFaulted: true } failed)
        {
            _engine.Log.Error($"Scene '{load.Definition.Name}' failed to load: {failed.Exception?.GetBaseException().Message}");
            return;
        }
        if (load.Mode == SceneLoadMode.Replace)
        {
            foreach (var s in _loaded.ToArray())
            {
                if (s == _persistent) continue;
                s.Unload();
                _loaded.Remove(s);
            }
            ActiveScene = null;
            _engine.Time.MarkLevelLoad();
        }
        var scene = load.Dormant ?? new Scene(_engine, load.Definition.Name, load.CatalogIndex);
        _loaded.Add(scene);
        _building = scene;
        _buildingLoad = load;
        long started = Stopwatch.GetTimestamp();
        double buildMs;
        try
        {
            using (_engine.Lifecycle.Batch())
            {
                _engine.Lifecycle.AdoptHeld(load.HeldComponents);
                if (load.Definition.BuildInParts == null)
                {
                    try { load.Definition.Build(scene, load.Data?.FinishedResult()); }
                    catch (Exception e) { _engine.Log.Exception(e, scene); }
                }
                else
                    while (!load.PartsDone) BuildPart(load, scene);
                buildMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                scene.IsActivated = true;
                foreach (var root in scene.Roots.ToArray()) root.RefreshActivation();
            }
        }
        finally
        {
            _building = null;
            _buildingLoad = null;
        }
        foreach (var c in load.WorkedAhead) c.AheadActivated(scene);
        if (load.Mode == SceneLoadMode.Replace || ActiveScene == null) ActiveScene = scene;
        load.Scene = scene;
        load.IsDone = true;
        _engine.Log.Info($"Scene {scene.Name} activated (catalog index {scene.CatalogIndex}).");
        _engine.Log.Detail($"Scene {scene.Name}: built in {buildMs:F1} ms ({load.HeldBuildMilliseconds:F1} ms more ahead while held), " +
            $"created in {Stopwatch.GetElapsedTime(started).TotalMilliseconds - buildMs:F1} ms.");
        SceneActivated?.Invoke(scene);
    }

    /// <summary>
    /// Reloads the active scene by its catalog index at the end of the frame (or once its data is ready). A reload
    /// asked for while one is still on its way is the same reload: queuing it again would rebuild the scene twice.
    /// </summary>
    public void ReloadActive()
    {
        if (ActiveScene is not { CatalogIndex: >= 0 } s) return;
        foreach (var load in _pending)
            if (load.Mode == SceneLoadMode.Replace && load.CatalogIndex == s.CatalogIndex) return;
        Load(s.CatalogIndex);
    }

    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) s.Unload();
        foreach (var load in _pending) load.Dormant?.PhysicsOrNull?.Dispose();
        _loaded.Clear();
        _pending.Clear();
        ActiveScene = null;
    }

    /// <summary>The first active component of a type in any loaded scene.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var s in _loaded)
        {
            var c = s.FindFirst<T>();
            if (c != null) return c;
        }
        return null;
    }
}
