using System.Collections;
using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.UI;
using Mudlark.Game.Camera;
using Mudlark.Game.Device;
using Mudlark.Game.Framework;
using Mudlark.Game.Hud;
using Mudlark.Game.Input;
using Mudlark.Game.Services;
using Mudlark.Game.Settings;
using Mudlark.Game.Terrain;
using Mudlark.Game.Trial;
using Mudlark.Game.Vehicle;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>
/// Build index 1: the level, generated from its seed while the splash shows. The terrain area (the playable
/// terrain and its backdrops) with the terrain tools, the start and the checkpoints; the vehicle camera with the
/// checkpoint arrow over it, and the other views the camera key switches to; the stick and the level control.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The layer only the arrow camera draws.</summary>
    public const int ArrowLayer = 8;

    /// <param name="autopilot">Adds the autopilot (attract mode and end-to-end runs).</param>
    /// <param name="seed">The level's seed: the same seed, the same map.</param>
    /// <param name="playback">A replay to play instead of a player's run.</param>
    public static SceneDefinition Definition(bool autopilot, int seed, ReplayPlayback? playback = null)
    {
        var map = new MapSelection(seed);
        return new(Name, (scene, data) => Build(scene, (GeneratedLevel)data!, autopilot, playback, map), () => Prepare(map.Seed));
    }

    /// <summary>
    /// The scene's data work, off the main thread while the splash shows: the generated level, the synthesised sounds
    /// and a first run of the activity framework's message streams, which would otherwise be made or compiled in the
    /// first build and hold up the hand-over from the splash.
    /// </summary>
    private static object? Prepare(int seed)
    {
        GeneratedLevel? level = null;
        // The sounds are made beside the level's generation, on the same worker threads' time.
        Parallel.Invoke(
            () =>
            {
                BuggyClips.MakeAll();
                _ = HudClips.Chime;
                _ = HudClips.Tick;
                GameEvents.WarmUp();
            },
            () => level = GeneratedLevel.Generate(seed));
        // Tens of megabytes were just made and all of them live on: the collector's first passes over them would
        // copy them in whatever frame came next. Done now, the pause falls on the still splash. Aggressive, so the
        // generation's scratch (about 40 MiB, large arrays the most) goes back to the system instead of staying
        // committed for the rest of the run: steady play allocates too little for a later collection to give it back.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return level;
    }

    /// <summary>
    /// The scene in parts of a few milliseconds each, so that the splash's frames build it while it is held: the
    /// terrains, the cameras and the stick, the buggy, the route, the HUD.
    /// </summary>
    private static IEnumerable Build(Scene scene, GeneratedLevel generated, bool autopilot, ReplayPlayback? playback, MapSelection map)
    {
        var settings = scene.Atmosphere;
        settings.FogStartDistance = 150f;
        settings.FogEndDistance = 950f;
        var sun = new Node("Sun").Add<Light>();
        Daylight.Apply(settings, sun, Daylight.For(generated.Plan.Seed), Season.Summer);

        var splat = LevelTerrainTools.Build(generated);
        yield return null;
        var terrain = generated.Entries[0].Terrain!;
        var plan = generated.Plan;
        TerrainResources.AddTo(scene.Engine.NamedResources);
        var snapshots = new Node("Terrain Snapshots");
        snapshots.Add<TerrainSerialization>().terrains = [terrain];
        snapshots.Add<SnapshotKeys>();

        var start = new Node("Start");
        var first = plan.CheckPoints[0];
        // On its springs, not above them: a drop at the start sounds and looks like a crash.
        start.Position = Ground(terrain, plan.Start, BuggyTemplate.RestHeight);
        start.Rotation = MathExtF.FromEuler(0f, Yaw(plan.Start, first), 0f);

        var checkPoints = new List<Node>();
        for (int i = 0; i < plan.CheckPoints.Length; i++)
            checkPoints.Add(new Node($"CheckPoint {i + 1}") { Position = Ground(terrain, plan.CheckPoints[i], 0f) });

        var viewCamera = new Node("View Camera") { Tag = SceneCamera.PrimaryTag };
        var cam = viewCamera.Add<SceneCamera>();
        cam.FarPlane = 1100f;
        cam.NearPlane = 0.2f;
        cam.VisibleLayers = ~(1 << ArrowLayer);
        viewCamera.Add<AudioReceiver>();
        var vehicleCamera = viewCamera.Add<VehicleCamera>();
        viewCamera.Add<ChaseShake>();

        var tracker = Arrow();
        yield return null;

        var ui = GameUi.Build(scene);
        var stick = ui.FindInSubtree<OnscreenJoyStick>(includeInactive: true)!;
        stick.maxMagnitude = 1f;

        var fpsText = ui.FindDeep(GameUi.FrameRateName)!.Get<Text>()!;
        var fpsLabel = fpsText.Node.Add<FrameRateLabel>();
        fpsLabel.label = fpsText;
        fpsLabel.counter = fpsText.Node.Add<FPSCounter>();
        fpsLabel.readout = ui.FindInSubtree<JoyStickReadout>(includeInactive: true);
        ResolutionControl(ui.FindDeep(GameUi.FiguresName)!.Get<Text>()!);
        yield return null;

        var buggy = BuggyTemplate.Create();
        // The level's own reactions to the buggy: ruts in the mud, tyre tracks, and trees that fall when hit hard.
        buggy.Root.Add<Ruts>();
        buggy.Root.Add<TyreTracks>();
        buggy.Root.Add<TreeKnock>();
        yield return null;

        var levelNode = new Node("Level");
        levelNode.Add<NotEditable>();
        var level = levelNode.Add<LevelControl>();
        level.Configure(buggy, start, tracker, checkPoints);
        levelNode.Add<LevelAttributionEvents>().level = level;
        for (int i = 0; i < checkPoints.Count; i++) RouteDressing.Checkpoint(checkPoints[i], Beacon(checkPoints[i], level, i), i);
        RouteDressing.WindTurbine(terrain, plan);
        RouteDressing.Rocks(terrain, plan);
        RouteDressing.Herds(checkPoints, plan.Seed);
        yield return null;
        levelNode.Add<LevelKeys>();
        levelNode.Add<PlayAreaBoundary>().halfExtent = LevelLayer.InnerHalfExtent + 30f;
        var seasons = levelNode.Add<SeasonKey>();
        seasons.splat = splat;
        seasons.textures = levelNode.Add<SeasonTextures>();
        seasons.textures.sets = SeasonTextures.HandlesOfLevel();
        var time = Daylight.For(plan.Seed);
        seasons.Changed += season => Daylight.Apply(settings, sun, time, season);
        var modes = GameCameras.Build(cam, level, start.Position, autoCycle: autopilot);
        var move = levelNode.Add<StartMove>();
        move.modes = modes;
        move.rig = modes.rig;
        move.level = level;
        var cameraStart = levelNode.Add<CameraStartPose>();
        cameraStart.level = level;
        cameraStart.vehicleCamera = vehicleCamera;
        yield return null;
        var trial = TimeTrialFor(levelNode, level, buggy, autopilot, playback, plan.Seed);
        LevelHud.Build(ui, level, trial, map);
        RightingButton(ui.Find(LevelHud.RegionName)!, vehicleCamera);
        levelNode.Add<AdBreaks>().level = level;
        new Node("Pause").Add<PauseKey>();
        if (autopilot) new Node("Autopilot").Add<Autopilot>();
        // The build's own scratch (the props' generation above all) goes back to the system while the splash still
        // holds, as the generation's did: steady play allocates too little for a later collection to come and do it.
        yield return null;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The run's recording (or the replay it plays), the best run to race and its ghost.</summary>
    private static TimeTrial TimeTrialFor(Node levelNode, LevelControl level, Template buggy, bool autopilot, ReplayPlayback? playback, int seed)
    {
        var recorder = levelNode.Add<RunRecorder>();
        recorder.level = level;
        recorder.seed = seed;
        if (playback is { Resimulated: true })
        {
            recorder.playing = playback.Replay;
            recorder.followPauses = playback.Headless;
        }
        var trial = levelNode.Add<TimeTrial>();
        trial.recorder = recorder;
        trial.level = level;
        trial.attract = autopilot;
        var ghost = levelNode.Add<Ghost>();
        ghost.trial = trial;
        ghost.buggy = buggy;
        // A replay this build cannot re-simulate still shows, as its track; the attract mode races no ghost.
        ghost.shown = playback is { Resimulated: false } ? playback.Replay : null;
        ghost.enabledBySetting = !autopilot && playback == null;
        return trial;
    }

    /// <summary>The frame-rate controller over the engine's render scale and shadows, with its figures on F3.</summary>
    private static void ResolutionControl(Text figures)
    {
        var node = new Node("Resolution Control");
        var control = node.Add<DynamicResolutionFPS>();
        control.statsLabel = figures;
        control.asset = GameEngine.Current.Quality;
        ControllerTuning.Apply(control);
        node.Add<StatsKey>().controller = control;
    }

    private static float Yaw(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y) * MathExtF.DegreesPerRadian;

    private static Vector3 Ground(TerrainSurface terrain, Vector2 p, float above)
    {
        var at = new Vector3(p.X, 0f, p.Y);
        return at with { Y = terrain.Node.Position.Y + terrain.HeightAt(at) + above };
    }

    /// <summary>A beacon that can be seen from afar: a tall mast with a lamp, and a ring on the ground.</summary>
    private static CheckpointBeacon Beacon(Node checkpoint, LevelControl level, int index)
    {
        var mast = new Node("Mast", checkpoint) { LocalPosition = new Vector3(0f, 12f, 0f) }.Add<MeshDrawer>();
        mast.Mesh = Primitives.Cylinder(0.6f, 24f, 8);
        // Plumb whatever the checkpoint's own turn: the mast keeps the world's upright.
        mast.Node.Add<FixedTransform>().fixedRotation = new FixedData { updateType = UpdateType.LateFrame, value = Vector3.Zero };
        var lamp = new Node("Lamp", checkpoint) { LocalPosition = new Vector3(0f, 25.5f, 0f) }.Add<MeshDrawer>();
        lamp.Mesh = Primitives.Sphere(2.2f, 12, 8);
        var ring = new Node("Ring", checkpoint) { LocalPosition = new Vector3(0f, 0.6f, 0f) }.Add<MeshDrawer>();
        ring.Mesh = Primitives.Torus(9f, 0.5f, 32, 6);
        var beacon = checkpoint.Add<CheckpointBeacon>();
        beacon.level = level;
        beacon.index = index;
        beacon.parts = [mast, lamp, ring];
        beacon.current = new Material("beacon current", new Color(1f, 0.82f, 0.1f), lit: false) { Fog = false };
        beacon.waiting = new Material("beacon waiting", new Color(0.35f, 0.55f, 0.95f));
        beacon.passed = new Material("beacon passed", new Color(0.3f, 0.75f, 0.35f));
        foreach (var part in beacon.parts) part.Material = beacon.waiting;
        return beacon;
    }

    /// <summary>
    /// The checkpoint arrow: it sits far below the world on its own layer, seen by a second camera that clears only
    /// depth, so its world rotation reads as the checkpoint's bearing over the main view.
    /// </summary>
    private static LevelControl.CheckPointTrackerSettings Arrow()
    {
        var anchor = new Vector3(0f, -500f, 0f);
        var holder = new Node("Arrow Holder") { Position = anchor, Layer = ArrowLayer };
        var yellow = new Material("arrow yellow", new Color(1f, 0.85f, 0.1f));
        var red = new Material("arrow red", new Color(0.95f, 0.18f, 0.12f));
        var arrow = new Node("Arrow", holder) { Layer = ArrowLayer }.Add<MeshDrawer>();
        arrow.Mesh = Primitives.Arrow(length: 1.8f, shaftWidth: 0.45f, headWidth: 1.2f, headLength: 0.8f, thickness: 0.2f);
        arrow.Material = yellow;

        // Far enough back that the arrow stays a small sign above the buggy, in the upper part of the view.
        var arrowCamera = new Node("Arrow Camera") { Position = anchor + new Vector3(0f, 6.5f, -10f) };
        arrowCamera.LookAt(anchor + new Vector3(0f, -4f, 0f));
        var cam = arrowCamera.Add<SceneCamera>();
        cam.Background = CameraBackground.DepthOnly;
        cam.VisibleLayers = 1 << ArrowLayer;
        cam.DrawOrder = 1f;
        cam.FieldOfView = 40f;
        cam.NearPlane = 0.5f;
        cam.FarPlane = 30f;
        return new LevelControl.CheckPointTrackerSettings
        {
            uiArrowHolder = holder,
            uiArrowMeshRenderer = arrow,
            matYellow = yellow,
            matRed = red,
        };
    }

    /// <summary>An on-screen button that rights an overturned buggy, shown when the buggy needs it.</summary>
    private static void RightingButton(Node hud, VehicleCamera camera)
    {
        var holder = new Node("Right Buggy", hud);
        holder.Add<UIRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var node = new Node("Right Buggy Button", holder);
        holder.Add<RightingPrompt>().button = node;
        // In the middle, above the controls hint: the corners hold the stick, the dashboard and the pedals.
        node.Add<UIRect>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, LevelHud.AboveHint), new Vector2(150f, 56f));
        var image = node.Add<UIImage>();
        image.Color = new Color(0.15f, 0.12f, 0.1f, 0.7f);
        var button = node.Add<Button>();
        button.Target = image;
        button.Clicked.AddHandler(camera.RestCar);
        var label = new Node("Label", node);
        label.Add<UIRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var text = label.Add<Text>();
        KeyCaption.Attach(text, GameAction.RightTheCar, "RIGHT IT ({0})");
        text.FontSize = 20f;
        text.Alignment = TextAlignment.Center;
        text.Color = new Color(1f, 0.92f, 0.75f);
    }
}
