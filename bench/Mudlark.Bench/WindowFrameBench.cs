using System.Diagnostics;
using System.Runtime;
using Mudlark.Engine.Display;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Camera;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game.Trial;
using Mudlark.Game;
using QuarnLibrary;

namespace Mudlark.Bench;

/// <summary>
/// The whole game in a 1280×720 window (or as one of the game's device profiles, in a window of its shape) with the
/// autopilot driving, frames unthrottled, at the default quality level (or the device's pick): the median wall time
/// of 600 frames after the level has run for a while and the worst of them, the worst frame of the hand-over from
/// the splash to the Game scene, the cost of the device information's refresh in a steady frame, and a raw raylib
/// program drawing the last frame's draws with the same shaders. Needs a display (xvfb-run on a server).
/// </summary>
public static class WindowFrameBench
{
    private const int Measured = 600;
    private const int BeforeMeasuring = 150 + 300; // the splash, then 6 s of driving
    private const int SnapshotEvery = 5;
    private const int Unthrottled = 10000;

    /// <summary>
    /// MUDLARK_PACED=1 runs the level at the frame rate the game asks for, as a player's does, so the frame times are
    /// the ones a player sees and a frame over the interval is a hitch; unpaced, each frame's time is what it costs.
    /// </summary>
    private static readonly bool Paced = Environment.GetEnvironmentVariable("MUDLARK_PACED") == "1";

    /// <summary>
    /// MUDLARK_HANDOFF=0 runs the game without handing its queued draws to the rasterizer as it goes, =1 with it in
    /// every frame; unset, the game picks by its own trials, as a player's does.
    /// </summary>
    private static readonly bool? HandOff = Environment.GetEnvironmentVariable("MUDLARK_HANDOFF") switch { "0" => false, "1" => true, _ => null };

    /// <summary>Stamps every frame; kept across the hand-over from the splash.</summary>
    private sealed class FrameClock : Component
    {
        public readonly FrameRecorder Frames = new(BeforeMeasuring, Measured, SnapshotEvery);
        public int MaxTriangles;
        /// <summary>Measured frames that handed their draws to the rasterizer as they went.</summary>
        public int HandedOver;
        public int GameSceneFrame = -1;
        public long CompiledBefore, CompiledWhileMeasuring;
        public TimeSpan JitTimeBefore, JitTimeWhileMeasuring;
        public readonly double[] RefreshMs = new double[Measured];
        /// <summary>The window's size and the game's screen in it, as measured.</summary>
        public string Shape = "";
        /// <summary>The view each measured frame drew: the autopilot's attract mode changes it every 12 s.</summary>
        public readonly CameraView[] Views = new CameraView[Measured];
        private CameraModes? _modes;
        public readonly FrameBreakdown Breakdown = new(BeforeMeasuring + Measured + 1);
        public MainThreadJitLog? JitLog;
        /// <summary>A run of this map for the ghost, which the attract mode does not show by itself.</summary>
        public Replay? GhostRun;
        private Ghost? _ghost;
        private Node? _ghostBody;
        /// <summary>Whether each measured frame drew the ghost: every other one, so the two kinds share the moment.</summary>
        public readonly bool[] GhostShown = new bool[Measured];
        public int GhostTriangles;
        private readonly List<TerrainSurface> _terrains = new();
        private bool _controllerOff;
        private bool _rendererTimed;

        protected override void OnCreate() => Engine.Scenes.SceneActivated += s =>
        {
            Breakdown.SceneActivated();
            // The splash's terrains are not the level's.
            _terrains.Clear();
            if (s.Name == GameScene.Name && GameSceneFrame < 0) GameSceneFrame = Frames.Count;
        };

        protected override void OnPhysicsStep() => Breakdown.PhysicsStepStarting();

        protected override void OnFrame()
        {
            if (!Frames.Full)
            {
                Breakdown.BeginFrame(Frames.Count, Stopwatch.GetTimestamp());
                if (JitLog != null) JitLog.Frame = Frames.Count;
            }
            Frames.Stamp();
            int count = Frames.Count;
            if (count > BeforeMeasuring && count <= BeforeMeasuring + Measured && Frames.Renderer is { HandOff.HandingOff: true }) HandedOver++;
            // The host has put its renderer in by now.
            if (Engine.Renderer is { } renderer && !_rendererTimed)
            {
                Frames.Renderer = renderer as RaylibRenderer;
                if (Frames.Renderer != null) Frames.Renderer.HandOff.Forced = HandOff;
                Engine.Renderer = Breakdown.Time(renderer);
                _rendererTimed = true;
            }
            // Compiles on this (the main) thread stall a frame; the tiered JIT's background recompiles do not.
            if (count == BeforeMeasuring + 1)
            {
                CompiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
                JitTimeBefore = JitInfo.GetCompilationTime(currentThread: true);
            }
            if (count == BeforeMeasuring + Measured + 1)
            {
                CompiledWhileMeasuring = JitInfo.GetCompiledMethodCount(currentThread: true) - CompiledBefore;
                JitTimeWhileMeasuring = JitInfo.GetCompilationTime(currentThread: true) - JitTimeBefore;
            }
            // The host has refreshed the device information for this frame; a second refresh costs what a steady one does.
            int measured = count - BeforeMeasuring - 1;
            if (measured >= 0 && measured < Measured)
            {
                _modes ??= Engine.Scenes.FindFirst<CameraModes>();
                Views[measured] = _modes?.view ?? CameraView.Chase;
            }
            if (measured >= 0 && measured < Measured && Engine.Device is RaylibDeviceInfo device)
            {
                Shape = $"window {device.WindowWidth}x{device.WindowHeight}, screen {device.ScreenWidth}x{device.ScreenHeight}";
                long t = Stopwatch.GetTimestamp();
                device.Refresh();
                RefreshMs[measured] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            // The splash runs at the 60 frames a second its device component asks for, so its hold lasts as long as a
            // player's and the level's data and uploads are as far along at the hand-over; the level runs unthrottled
            // unless paced.
            if (GameSceneFrame >= 0 && !Paced) Engine.Time.RequestedFrameRate = Unthrottled;
            // With every frame 0.02 s long the frame-rate controller would only see 50 frames a second.
            if (!_controllerOff && Engine.Scenes.FindFirst<Mudlark.Game.Device.DynamicResolutionFPS>() is { } control)
            {
                control.Enabled = false;
                _controllerOff = true;
            }
            if (GhostRun != null && GameSceneFrame >= 0)
            {
                if (_ghost == null && (_ghost = Engine.Scenes.FindFirst<Ghost>()) != null) _ghost.Show(GhostRun);
                if (_ghostBody == null && (_ghostBody = Engine.Scenes.ActiveScene?.Roots.FirstOrDefault(r => r.Name == "Ghost")) != null)
                    GhostTriangles = (_ghostBody.Get<MeshDrawer>()?.Mesh?.Indices.Length ?? 0) / 3;
                if (_ghostBody != null && measured >= 0 && measured < Measured)
                {
                    GhostShown[measured] = measured % 2 == 0;
                    _ghostBody.SetActivation(GhostShown[measured]);
                }
            }
            // Looked up until the level's terrains exist (the playable one and its backdrops), not in every measured frame.
            if (_terrains.Count == 0) TerrainSurface.CollectLive(_terrains);
            int triangles = 0;
            foreach (var t in _terrains) triangles += t.LastTriangleCount;
            MaxTriangles = Math.Max(MaxTriangles, triangles);
        }

        protected override void OnLateFrame() => Frames.Late(Engine);
    }

    /// <param name="args">Optionally <c>--device NAME</c>: stand in for a listed phone or tablet, as the game's option does.</param>
    public static void Run(string[] args)
    {
        if (!TryReadDevice(args, out var device)) return;
        string loadBefore = Load();
        // The same map's run as the autopilot drives it headless, for a ghost that keeps near the buggy, so in view.
        var ghostRun = TrialBench.Record(7);
        // That headless run made the device's once-a-process pick of level and resolution; the measured run makes its
        // own, as a player's first run does.
        DeviceManager.ForgetRun();
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        // MUDLARK_QUALITY=5 measures another level than the default, chosen as a player's setting chooses it.
        int? asked = int.TryParse(Environment.GetEnvironmentVariable("MUDLARK_QUALITY"), out int level) ? Math.Clamp(level, 0, QualityPresets.Highest) : null;
        string[] settings = asked is int a ? [$"QualityLevel={QualityPresets.Levels[a].Name}"] : [];
        // The engine as a player runs it (not the deterministic one of --fixed-dt, which also waits for background
        // work such as the navigation mesh), with every frame's time fixed so runs compare.
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, DataDir = dir, Seed = 7, Device = device, Settings = settings });
        MudlarkGame.StartCodeWarmUp(engine);
        engine.Scenes.LoadNow(BootScene.Name);
        // The boot scene's device component has made its pick by now, which a chosen level holds against; should the
        // game ever draw another, a measurement of one level still draws that level, and says so.
        if (asked is int wanted && engine.Quality.Level != wanted)
        {
            Console.WriteLine($"the game chose level {engine.Quality.Level} over the asked level {wanted} (the device's pick); level {wanted} is set again for the measurement");
            engine.Quality.SetLevel(wanted);
        }
        var clockNode = new Node("Frame Clock");
        var clock = clockNode.Add<FrameClock>();
        bool breakdown = Environment.GetEnvironmentVariable("MUDLARK_BREAKDOWN") == "1";
        using var jitLog = breakdown ? new MainThreadJitLog() : null;
        clock.JitLog = jitLog;
        clock.Frames.ShotName = $"window-{engine.Quality.Level}";
        clock.GhostRun = ghostRun;
        engine.Scenes.KeepAcrossLoads(clockNode);
        new WindowHost(engine, new WindowHostOptions { Frames = BeforeMeasuring + Measured + 2, FixedDt = 0.02f, Antialiasing = Environment.GetEnvironmentVariable("MUDLARK_MSAA") != "0", Device = device }).Run();

        var ms = clock.Frames.SortedMeasured();
        double median = ms[Measured / 2], mean = ms.Average();
        var quality = engine.Quality;
        string pacing = Paced ? $"paced at {engine.Time.RequestedFrameRate} frames a second" : "unpaced";
        Console.WriteLine($"{clock.Shape}{(device != null ? $" as {device.Name}" : "")}, Game scene with the autopilot, {pacing}, quality level {quality.Level} ({quality.Preset.Name}, " +
            $"MSAA {quality.MsaaSamples}, edge smoothing {(quality.EdgeSmoothing ? "on" : "off")}, shadows {(quality.ShadowsOn ? "on" : "off")}, " +
            $"hand-off to the rasterizer {HandOff switch { true => "on", false => "off", null => $"by trial, on in {clock.HandedOver * 100 / Measured} % of the frames" }}): median frame {median:F2} ms, mean {mean:F2} ms, " +
            $"p90 {ms[Measured * 9 / 10]:F2} ms, worst {ms[^1]:F2} ms ({ms[^1] / median:F2} x the median) over {Measured} frames; " +
            $"terrains and trees at most {clock.MaxTriangles} triangles a frame; {clock.CompiledWhileMeasuring} methods compiled on the main thread in those frames " +
            $"({clock.JitTimeWhileMeasuring.TotalMilliseconds:F1} ms)");

        // A view costs what its picture does: the headline median falls wherever the share of each view puts it, so
        // each view is given apart, and its worst against its own median tells a stall from the change of view.
        var views = Enumerable.Range(0, Measured).GroupBy(i => clock.Views[i]).OrderBy(g => g.Key)
            .Select(g => (view: g.Key, ms: g.Select(i => clock.Frames.Milliseconds(BeforeMeasuring + i)).Order().ToArray())).ToList();
        foreach (var (view, v) in views)
            Console.WriteLine($"  {view.ToString().ToLowerInvariant()}: {v.Length} frames, median {v[v.Length / 2]:F2} ms, mean {v.Average():F2} ms, " +
                $"worst {v[^1]:F2} ms ({v[^1] / v[v.Length / 2]:F2} x its median)");
        Console.WriteLine($"mean of the views' medians {views.Average(v => v.ms[v.ms.Length / 2]):F2} ms, of their means {views.Average(v => v.ms.Average()):F2} ms");

        // Each frame with the ghost against the next one without: neighbours share the view and the machine's load.
        var pairs = Enumerable.Range(0, Measured - 1).Where(i => clock.GhostShown[i] && !clock.GhostShown[i + 1])
            .Select(i => clock.Frames.Milliseconds(BeforeMeasuring + i) - clock.Frames.Milliseconds(BeforeMeasuring + i + 1)).Order().ToArray();
        if (pairs.Length > 0)
            Console.WriteLine($"ghost beside the buggy every other frame ({clock.GhostTriangles} triangles, one draw): median of {pairs.Length} frame pairs with it less without {pairs[pairs.Length / 2]:F2} ms " +
                $"(quartiles {pairs[pairs.Length / 4]:F2} to {pairs[pairs.Length * 3 / 4]:F2} ms)");

        // The hand-over: from the last splash frames to the first second of the Game scene.
        int from = Math.Max(1, clock.GameSceneFrame - 10), to = Math.Min(clock.Frames.Count - 1, clock.GameSceneFrame + 50);
        double worstHandOver = 0;
        for (int i = from; i < to; i++) worstHandOver = Math.Max(worstHandOver, clock.Frames.Milliseconds(i));
        var around = Enumerable.Range(clock.GameSceneFrame - 2, 8).Select(i => clock.Frames.Milliseconds(i).ToString("F1"));
        Console.WriteLine($"hand-over from the splash (frame {clock.GameSceneFrame}): worst frame {worstHandOver:F2} ms; " +
            $"frames around it {string.Join(" ", around)} ms");
        // A frame i here runs from its clock stamp to the next one: its own draw and loading point, then the next
        // frame's physics steps.
        if (breakdown)
        {
            Console.WriteLine("hand-over frames:");
            for (int i = clock.GameSceneFrame - 2; i < clock.GameSceneFrame + 6; i++) Console.WriteLine("  " + clock.Breakdown.Describe(i));
            // Slow stretches (an expensive view) read differently from lone slow frames (a stall).
            var blocks = Enumerable.Range(0, Measured / 50).Select(b =>
            {
                var block = Enumerable.Range(BeforeMeasuring + b * 50, 50).Select(clock.Frames.Milliseconds).Order().ToArray();
                return $"{block[25]:F0}/{block[^1]:F0}";
            });
            Console.WriteLine($"measured frames by blocks of 50, median/worst ms: {string.Join(" ", blocks)}");
            Console.WriteLine("slowest measured frames:");
            var slowest = Enumerable.Range(BeforeMeasuring, Measured).OrderByDescending(i => clock.Breakdown[i].TotalMs).Take(5);
            foreach (int i in slowest) Console.WriteLine("  " + clock.Breakdown.Describe(i));
            Console.WriteLine("slowest frames of the whole run:");
            foreach (int i in Enumerable.Range(1, clock.Frames.Count - 2).OrderByDescending(i => clock.Breakdown[i].TotalMs).Take(8))
                Console.WriteLine("  " + clock.Breakdown.Describe(i));
            Console.WriteLine("methods compiled on the main thread from the hand-over on, by frame:");
            foreach (var (frame, method) in jitLog!.Compiled)
                if (frame >= clock.GameSceneFrame - 1) Console.WriteLine($"  {frame}: {method}");
        }

        Array.Sort(clock.RefreshMs);
        Console.WriteLine($"device information refresh in a steady frame: median {clock.RefreshMs[Measured / 2]:F4} ms, " +
            $"p90 {clock.RefreshMs[Measured * 9 / 10]:F4} ms, worst {clock.RefreshMs[^1]:F4} ms");
        // Set against a paced frame, the replay's cost would say nothing.
        if (!Paced && clock.Frames.Snapshots.Count > 0)
        {
            // With and without the hand-off the game does, frame by frame in turn, so a change of load falls on both:
            // game / raw is read on the same work, and the two replays say what the hand-off is worth now.
            // With edge smoothing, a third way in turn draws the view straight to the screen: what the pass costs.
            int same = (HandOff ?? clock.HandedOver * 2 >= Measured) ? 0 : 1;
            ReplayPart gameWay = same == 0 ? ReplayPart.None : ReplayPart.HandOff;
            ReplayPart[] ways = quality.EdgeSmoothing ? [ReplayPart.None, ReplayPart.HandOff, gameWay | ReplayPart.EdgeSmoothing] : [ReplayPart.None, ReplayPart.HandOff];
            var raw = RawDrawing.Medians(clock.Frames.Snapshots, Measured, ways, clock.Frames.RawShot);
            Console.WriteLine($"raw raylib replay of every {SnapshotEvery}th measured frame's draws: median {raw[0]:F2} ms with the game's hand-off, " +
                $"{raw[1]:F2} ms without (hand-off saves {(1 - raw[0] / raw[1]) * 100:F0} %); game / raw on the same work {median / raw[same]:F2}");
            if (quality.EdgeSmoothing)
                Console.WriteLine($"edge smoothing in the replay: {raw[same] - raw[2]:F2} ms a frame ({raw[2]:F2} ms without the pass, the ways in turn)");
            GhostCost(clock.Frames.Snapshots);
            if (breakdown) ReplayCosts(clock.Frames.Snapshots);
        }
        Console.WriteLine($"machine load (1, 5, 15 min) at the start {loadBefore}, at the end {Load()}");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The ghost's own cost: the recorded frames that drew it, replayed with it and without it in turn, frame by
    /// frame, so the pair shares the picture and the moment's load and only its one draw differs.
    /// </summary>
    private static void GhostCost(IReadOnlyList<FrameSnapshot> snapshots)
    {
        var drawn = snapshots.Where(s => s.Passes.Any(p => p.BlendedMeshes.Any(m => m.mesh.Name == Ghost.MeshName))).ToList();
        if (drawn.Count == 0)
        {
            Console.WriteLine("no recorded frame drew the ghost");
            return;
        }
        // Without the hand-off, which pays only in some moments: the two ways then differ by the ghost's draw alone.
        var times = RawDrawing.Times(drawn, Measured, [ReplayPart.HandOff, ReplayPart.HandOff | ReplayPart.Ghost]);
        var with = times[0].Order().ToArray();
        var without = times[1].Order().ToArray();
        var pairs = times[0].Zip(times[1], (a, b) => a - b).Order().ToArray();
        Console.WriteLine($"ghost in the raw replay of the {drawn.Count} recorded frames that drew it, {Measured} frames each way in turn: " +
            $"median {with[Measured / 2]:F2} ms with it, {without[Measured / 2]:F2} ms without; its draw costs {pairs[Measured / 2]:F3} ms by the median of the pairs " +
            $"(quartiles {pairs[Measured / 4]:F3} to {pairs[Measured * 3 / 4]:F3} ms), {pairs.Average():F3} ms by their mean, " +
            $"{with[Measured / 2] - without[Measured / 2]:F3} ms between the medians");
        const int draws = 20;
        var many = RawDrawing.GhostManyTimes(drawn, Measured, draws).Select(d => d / draws).Order().ToArray();
        Console.WriteLine($"the ghost drawn {draws} times over against not at all, each recorded frame in turn: a draw costs {many[many.Length / 2]:F3} ms by the median " +
            $"(quartiles {many[many.Length / 4]:F3} to {many[many.Length * 3 / 4]:F3} ms), {many.Average():F3} ms by the mean, over {many.Length} pairs");
        foreach (var (unshadowed, unlit, what) in new[] { (true, false, "without the sun's shadow look-ups"), (true, true, "unlit") })
        {
            var cheaper = RawDrawing.GhostManyTimes(drawn, Measured / 2, draws, unshadowed, unlit).Select(d => d / draws).Order().ToArray();
            Console.WriteLine($"  the same {what}: {cheaper[cheaper.Length / 2]:F3} ms by the median (quartiles {cheaper[cheaper.Length / 4]:F3} to {cheaper[cheaper.Length * 3 / 4]:F3} ms), {cheaper.Average():F3} ms by the mean");
        }
        var alone = RawDrawing.GhostDrawTimes(drawn, Measured);
        var ghost = alone.Select(t => t.Ghost).Order().ToArray();
        var nothing = alone.Select(t => t.Nothing).Order().ToArray();
        var own = alone.Select(t => t.Ghost - t.Nothing).Order().ToArray();
        Console.WriteLine($"the ghost's draw timed alone in those frames (the rasterizer's queue finished before it, its own work after): " +
            $"median {ghost[ghost.Length / 2]:F3} ms, mean {ghost.Average():F3} ms; the same wait with nothing drawn median {nothing[nothing.Length / 2]:F3} ms, " +
            $"mean {nothing.Average():F3} ms; the ghost less the empty wait, frame by frame: median {own[own.Length / 2]:F3} ms, mean {own.Average():F3} ms, " +
            $"p90 {own[own.Length * 9 / 10]:F3} ms over {own.Length} frames");
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>Reads <c>--device NAME</c>; false, after saying why, for anything else or a name that is not listed.</summary>
    private static bool TryReadDevice(string[] args, out DeviceProfile? device)
    {
        device = null;
        if (args.Length == 0) return true;
        if (args is ["--device", var name] && DeviceProfiles.Find(name) is { } found)
        {
            device = found;
            return true;
        }
        Console.Error.WriteLine("usage: window [--device NAME], NAME one of:");
        DeviceProfiles.Print(Console.Error);
        Environment.ExitCode = 2;
        return false;
    }

    /// <summary>What the replay saves when it leaves out one kind of draw at a time: roughly what that kind costs.</summary>
    private static void ReplayCosts(IReadOnlyList<FrameSnapshot> snapshots)
    {
        var parts = Enum.GetValues<ReplayPart>().Where(p => p != ReplayPart.None).ToArray();
        ReplayPart[] ways = [ReplayPart.None, .. parts, (ReplayPart)~0];
        var ms = RawDrawing.Medians(snapshots, Measured / 2, ways);
        Console.WriteLine($"raw replay without one kind of draw, ways taken in turn (whole frame {ms[0]:F2} ms):");
        for (int i = 1; i <= parts.Length; i++) Console.WriteLine($"  without {parts[i - 1],-10} {ms[i],7:F2} ms  saves {ms[0] - ms[i],6:F2} ms");
        Console.WriteLine($"  clear and swap only {ms[^1],7:F2} ms");
    }
}
