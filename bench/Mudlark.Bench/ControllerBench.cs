using System.Globalization;
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game;

namespace Mudlark.Bench;

/// <summary>
/// The frame-rate controller in a 1920×1080 window on the real clock, the buggy waiting at the start (a level run
/// would end in a reload, which starts a new controller): from render scale 1,
/// how many frames it takes to settle, the rate it then holds against its set point and the scale it holds; then the
/// same after an extra load (blended full-screen layers, a cost that grows with the pixels drawn) is switched on
/// halfway. Needs a display of at least 1920×1080 (xvfb-run -s "-screen 0 1920x1080x24 -noreset").
/// Optional arguments override the scene's gains: kp ki kd bias integral-low integral-high, and after them the
/// target frame rate and the lowest render scale.
/// </summary>
public static class ControllerBench
{
    private const int PhaseFrames = 600;
    private const int Splash = 150;

    private sealed class Probe : Component
    {
        public readonly float[] Scale = new float[2 * PhaseFrames];
        public readonly int[] SetPoint = new int[2 * PhaseFrames];
        public readonly int[] Fps = new int[2 * PhaseFrames];
        public readonly bool[] Shadows = new bool[2 * PhaseFrames];
        public float[]? Gains;
        public int Frame;
        private DynamicResolutionFPS? _control;
        private Node? _load;

        // Each Game scene (a level reload makes a new one) brings a new controller, set up here before its first frame.
        protected override void OnCreate() => Engine.Scenes.SceneActivated += _ =>
        {
            _control = Engine.Scenes.FindFirst<DynamicResolutionFPS>();
            if (_control == null) return;
            if (Gains is { Length: >= 6 } g)
            {
                (_control.kp, _control.ki, _control.kd, _control.bias) = (g[0], g[1], g[2], g[3]);
                _control.integratorBounds = new Vector2(g[4], g[5]);
            }
            if (Gains is { Length: 8 } t) (_control.targetFps, _control.minResolutionScale) = ((int)t[6], t[7]);
        };

        protected override void OnLateFrame()
        {
            if (_control == null || _control.IsDestroyed) return;
            if (Frame >= Scale.Length) return;
            if (Frame == PhaseFrames) _load = ExtraLoad();
            if (_load != null && SceneCamera.Primary is { } cam)
            {
                _load.Position = cam.Node.Position + cam.Node.Forward * 1f;
                _load.Rotation = cam.Node.Rotation;
            }
            Scale[Frame] = Engine.Quality.RenderScale;
            SetPoint[Frame] = _control.setPoint;
            Fps[Frame] = _control.State.fps;
            Shadows[Frame] = Engine.Quality.ShadowDistance > 0f;
            Frame++;
        }

        /// <summary>Layers of faint glass over the whole view, drawn blended: pixels, not draw calls.</summary>
        private static Node ExtraLoad()
        {
            var root = new Node("Extra Load");
            var mesh = Primitives.Plane(4f, 4f, 1);
            var glass = new Material("load", new Color(1f, 1f, 1f, 0.01f), lit: false) { Transparent = true, Fog = false };
            for (int i = 0; i < 6; i++)
            {
                var layer = new Node("Layer", root) { LocalPosition = new Vector3(0f, 0f, 0.05f * i), LocalRotation = MathExtF.FromEuler(-90f, 0f, 0f) };
                var r = layer.Add<MeshDrawer>();
                r.Mesh = mesh;
                r.Material = glass;
            }
            return root;
        }
    }

    public static void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { DataDir = dir });
        engine.Scenes.LoadNow(BootScene.Name);
        var node = new Node("Probe");
        var probe = node.Add<Probe>();
        if (args.Length is 6 or 8) probe.Gains = args.Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        engine.Scenes.KeepAcrossLoads(node);
        new WindowHost(engine, new WindowHostOptions { Width = 1920, Height = 1080, Frames = Splash + 2 * PhaseFrames + 30 }).Run();
        Directory.Delete(dir, recursive: true);
        Report("no extra load", probe, 0);
        Report("extra load on", probe, PhaseFrames);
    }

    private static void Report(string phase, Probe p, int from)
    {
        int to = Math.Min(from + PhaseFrames, p.Frame);
        if (to - from < 100)
        {
            Console.WriteLine($"{phase}: only {to - from} frames recorded");
            return;
        }
        // Settled: from the first frame after which the set point no longer moves and the scale stays within 0.05 of
        // its mean over the last 200 frames.
        float tail = 0f;
        for (int i = to - 200; i < to; i++) tail += p.Scale[i];
        tail /= 200f;
        int settled = to - 1;
        while (settled > from && p.SetPoint[settled - 1] == p.SetPoint[to - 1] && MathF.Abs(p.Scale[settled - 1] - tail) <= 0.05f) settled--;
        double fps = 0, squares = 0;
        int n = Math.Max(1, to - settled);
        for (int i = settled; i < to; i++) fps += p.Fps[i];
        fps /= n;
        for (int i = settled; i < to; i++) squares += (p.Fps[i] - fps) * (p.Fps[i] - fps);
        float low = 1f, high = 0f;
        for (int i = to - 200; i < to; i++) (low, high) = (MathF.Min(low, p.Scale[i]), MathF.Max(high, p.Scale[i]));
        int moves = 0;
        for (int i = from + 1; i < to; i++) if (p.SetPoint[i] != p.SetPoint[i - 1]) moves++;
        Console.WriteLine($"{phase}: settled after {settled - from} frames; holds {fps:F1} fps (sd {Math.Sqrt(squares / n):F1}) against a set point of {p.SetPoint[to - 1]} " +
            $"at render scale {tail:F2} ({low:F2} to {high:F2} over the last 200 frames); set point moved {moves} times; shadows {(p.Shadows[to - 1] ? "on" : "off")}");
        for (int i = from; i < to; i += 50) Console.Write($"[{i - from}: {p.Fps[i]}/{p.SetPoint[i]} x{p.Scale[i]:F2}] ");
        Console.WriteLine();
    }
}
