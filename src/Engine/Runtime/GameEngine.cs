using System.Diagnostics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Display;
using Mudlark.Engine.Hosting;
using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Resources;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.UI;
using Mudlark.Engine.Wayfinding;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// One running game: clocks, scenes, the component schedule and the frame loop. Hosts (window or
/// headless) call <see cref="RunFrame"/>; everything else happens inside it, on the calling thread.
/// </summary>
public sealed class GameEngine : IDisposable
{
    /// <summary>The log's file name in the data folder.</summary>

    [ThreadStatic] private static GameEngine? _current;

    /// <summary>The engine running on this thread.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static GameEngine? CurrentOrNull => _current;

    /// <summary>At most this many physics steps per frame, so a slow frame cannot spiral.</summary>
    public int MaxPhysicsStepsPerFrame = 8;

    private float _physicsAccumulator;
    private readonly Stopwatch _clock = new();
    /// <summary>Measured time not yet given to a frame, under one <see cref="GameTime.FrameTick"/>.</summary>
    private double _clockCarry;

    public GameEngine(EngineOptions options)
    {
        Options = options;
        _current = this;
        Log = new Log { WriteToConsole = options.LogToConsole };
        if (options.DataDir != null)
        {
            Directory.CreateDirectory(options.DataDir);
            Log.OpenFile(Path.Combine(options.DataDir, options.LogFileName));
        }
        if (options.StartLine != null) Log.Info(options.StartLine);
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Settings = new SettingsStore(options.DataDir == null ? null : Path.Combine(options.DataDir, "settings.json"), Log);
        Device = options.Device ?? new HeadlessDeviceInfo();
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Input = new InputReader(this);
        UI = new UIEventSystem(this);
        Overlay = new Overlay();
        Underlay = new Overlay();
        Guides = new Guides();
        Rendering = new RenderRegistry();
        Quality = new RenderQuality();
        Navigation = new NavigationMesh();
        Audio = new AudioMixer(Log);
        NamedResources = new NamedResources(options.ResourceFolder, Log);
    }

    public EngineOptions Options { get; }
    public Log Log { get; }

    /// <summary>The host running this engine's frame loop; null between runs and when frames are run by hand.</summary>
    public GameHost? Host { get; internal set; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public SettingsStore Settings { get; }
    public IDeviceInfo Device { get; set; }
    public Lifecycle Lifecycle { get; }
    public Routines Routines { get; }
    public SceneManager Scenes { get; }
    public InputReader Input { get; }
    public UIEventSystem UI { get; }
    public Overlay Overlay { get; }
    /// <summary>Screen drawing that goes over the 3D view but under the canvases (dirt on the lens, say, under the HUD).</summary>
    public Overlay Underlay { get; }
    public Guides Guides { get; }
    public RenderRegistry Rendering { get; }
    public RenderQuality Quality { get; }
    public NavigationMesh Navigation { get; }
    public AudioMixer Audio { get; }
    public NamedResources NamedResources { get; }
    public IRenderBackend? Renderer { get; set; }
    /// <summary>The font the backend draws text in; none, its own stand-in.</summary>
    public FontFace? UiFont { get; set; }
    /// <summary>What a held scene will draw, for the backend to upload before the scene shows.</summary>
    public UploadQueue Uploads { get; } = new();
    public string? DataDir => Options.DataDir;

    /// <summary>When set, physics steps stop and guide shapes are drawn: the "not running" state.</summary>
    public bool SimulationPaused;

    /// <summary>Whether this frame's physics steps were held back by <see cref="SimulationPaused"/>.</summary>
    public bool StepsHeldThisFrame { get; private set; }

    /// <summary>
    /// Frame time not yet stepped, under one step. A replay sets it back to what the recording began with, so its
    /// steps fall in the same frames.
    /// </summary>
    public float PhysicsBacklog
    {
        get => _physicsAccumulator;
        set => _physicsAccumulator = float.IsFinite(value) ? Math.Clamp(value, 0f, Time.StepSeconds) : 0f;
    }

    /// <summary>
    /// The next frame's time in place of the host's clock, taken once: a replay shown in a window steps through
    /// the frames it recorded, so its steps and per-frame work fall as they did.
    /// </summary>
    public float? NextFrameSeconds;

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// One frame: input poll, first-frame moments, UI dispatch, due physics steps, per-frame moments,
    /// routines, late moments, render, end of frame.
    /// </summary>
    /// <param name="realDelta">Seconds since the previous frame; null reads the engine's clock.</param>
    public void RunFrame(float? realDelta = null)
    {
        _current = this;
        float dt;
        if (NextFrameSeconds is { } given)
        {
            dt = given;
            NextFrameSeconds = null;
            _clock.Restart();
        }
        else if (realDelta is { } fixedDelta) dt = fixedDelta;
        else
        {
            double measured = (_clock.IsRunning ? _clock.Elapsed.TotalSeconds : 0.0) + _clockCarry;
            _clock.Restart();
            dt = (float)(Math.Floor(measured / GameTime.FrameTick) * GameTime.FrameTick);
            _clockCarry = measured - dt;
        }
        Time.BeginFrame(dt);

        // Each stage is guarded on its own, so a fault outside any component (the physics library, the renderer,
        // the mixer) is logged with where it happened and the rest of the frame still runs.
        bool whole = Guard(FrameStage.InputPoll, static e => e.Input.Poll());
        whole &= Guard(FrameStage.FirstFrameMoments, static e => e.Lifecycle.RunFirstFrames());
        whole &= Guard(FrameStage.InterfaceEvents, static e => e.UI.Dispatch());
        whole &= Guard(FrameStage.PhysicsSteps, static e => e.RunPhysicsSteps());
        whole &= Guard(FrameStage.FirstFrameMoments, static e => e.Lifecycle.RunFirstFrames());
        whole &= Guard(FrameStage.FrameMoments, static e => e.Lifecycle.Frame.Run(e, static c => c.OnFrame()));
        whole &= Guard(FrameStage.Routines, static e => e.Routines.Resume());
        whole &= Guard(FrameStage.LateFrameMoments, static e => e.Lifecycle.LateFrame.Run(e, static c => c.OnLateFrame()));
        whole &= Guard(FrameStage.Render, static e => e.Render());
        // Sound runs on real time, so a paused game (time scale 0) still hears its sources.
        whole &= Guard(FrameStage.Audio, static e => e.Audio.Advance(e.Time.RealFrameSeconds));
        whole &= Guard(FrameStage.Destroys, static e => e.Lifecycle.FlushDestroys());
        whole &= Guard(FrameStage.ResourceFinds, static e => e.NamedResources.CompleteFinished(wait: e.Options.Deterministic));
        whole &= Guard(FrameStage.SceneLoading, static e => e.Scenes.ActivatePending());
        Stage = FrameStage.BetweenFrames;
        _faultyFrames = whole ? 0 : _faultyFrames + 1;
        if (whole) _lastFault = "";
        if (_faultyFrames == MaxFaultyFrames) GiveUp();
    }

    /// <summary>The part of the frame running now; faults are logged with it.</summary>
    public FrameStage Stage { get; private set; }

    /// <summary>Frames in a row with a fault outside any component after which the game cannot be said to go on.</summary>
    public const int MaxFaultyFrames = 100;

    /// <summary>Why the engine stopped itself (a stage that failed frame after frame); null while it can go on.</summary>
    public string? Fault { get; private set; }

    private int _faultyFrames;
    private string _lastFault = "";
    private FrameStage _lastFaultStage;

    private bool Guard(FrameStage stage, Action<GameEngine> work)
    {
        Stage = stage;
        try
        {
            work(this);
            return true;
        }
        catch (Exception e)
        {
            string fault = $"{e.GetType().Name}: {e.Message}";
            // The same fault frame after frame is written whole once (until a frame runs whole), then in a line each.
            if (fault == _lastFault) Log.Error($"{fault} (again, during {stage} of frame {Time.FrameCount})");
            else Log.Exception(e, null, $"during {stage} of frame {Time.FrameCount}");
            _lastFault = fault;
            _lastFaultStage = stage;
            return false;
        }
    }

    private void GiveUp()
    {
        Fault = $"the game cannot go on: {_lastFaultStage} failed in {MaxFaultyFrames} frames in a row, the last time with {_lastFault}";
        Log.Error($"Stopping: {Fault}.");
        Host?.RequestStop();
    }

    private void RunPhysicsSteps()
    {
        StepsHeldThisFrame = SimulationPaused;
        if (SimulationPaused) return;
        _physicsAccumulator += Time.FrameSeconds;
        int steps = 0;
        float step = Time.StepSeconds;
        while (_physicsAccumulator >= step && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            Time.AdvanceFixed();
            Time.InPhysicsStep = true;
            try
            {
                Lifecycle.PhysicsStep.Run(this, static c => c.OnPhysicsStep());
                var scenes = Scenes.Loaded;
                for (int i = 0; i < scenes.Count; i++) scenes[i].PhysicsOrNull?.Step(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        // Drop what could not be caught up rather than carrying a debt into the next frames.
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > step) _physicsAccumulator = 0f;
    }

    private void Render()
    {
        UI.BuildCanvasLayers(Rendering);
        Overlay.Clear();
        Underlay.Clear();
        Lifecycle.Overlay.Run(this, Overlay, static (c, o) => c.OnOverlay(o));
        Guides.Clear();
        if (SimulationPaused) Lifecycle.Guides.Run(this, Guides, static (c, g) => c.OnDrawGuides(g));
        Renderer?.Render(this);
    }

    /// <summary>Runs a moment; a fault is logged with the component as context and the loop goes on.</summary>
    internal void Safely(Component c, Action<Component> moment)
    {
        try { moment(c); }
        catch (Exception e) { Log.Exception(e, c, Where); }
    }

    internal void Safely<TArg>(Component c, TArg arg, Action<Component, TArg> moment)
    {
        try { moment(c, arg); }
        catch (Exception e) { Log.Exception(e, c, Where); }
    }

    private string Where => Stage == FrameStage.BetweenFrames ? "between frames" : $"during {Stage} of frame {Time.FrameCount}";

    public void Dispose()
    {
        Settings.Save();
        Scenes.UnloadAll();
        Audio.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
