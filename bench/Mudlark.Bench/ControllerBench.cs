using System.Globalization;
using System.Numerics;
using GameSystem;
using GameSystem.Device;
using GameSystem.Flow;
using Mudlark.Engine;
using Mudlark.Engine.Raylib;

namespace Benchmarks;

/// <summary>
/// The frame-rate controller in a 1920×1080 window on the real clock with the autopilot driving: from render scale 1,
/// how many frames it takes to settle, the rate it then holds against its set point and the scale it holds; then the
/// same after an extra load (blended full-screen layers, a cost that grows with the pixels drawn) is switched on
/// halfway. Needs a display of at least 1920×1080 (xvfb-run -s "-screen 0 1920x1080x24 -noreset").
/// Optional arguments override the scene's gains: kp ki kd bias integral-low integral-high.
/// </summary>
public static class ControllerBench
{
    private const int PhaseFrames = 900;
    private const int Splash = 150;

    private sealed class Probe : Component
    {
        public readonly float[] scale = new float[2 * PhaseFrames];
        public readonly int[] setPoint = new int[2 * PhaseFrames];
        public readonly int[] fps = new int[2 * PhaseFrames];
        public readonly bool[] shadows = new bool[2 * PhaseFrames];
        public float[]? gains;
        public int frame;
        private DynamicResolutionFPS? _control;
        private Node? _load;

        protected override void OnLateFrame()
        {
            // Found again after the level reloads, which makes a new controller.
            if (_control == null || _control.IsDestroyed)
            {
                _control = engine.Scenes.FindFirst<DynamicResolutionFPS>();
                if (_control == null) return;
                if (gains is { Length: 6 } g)
                {
                    (_control.kp, _control.ki, _control.kd, _control.bias) = (g[0], g[1], g[2], g[3]);
                    _control.integratorBounds = new Vector2(g[4], g[5]);
                }
            }
            if (frame >= scale.Length) return;
            if (frame == PhaseFrames) _load = ExtraLoad();
            if (_load != null && Camera.main is { } cam)
            {
                _load.position = cam.node.position + cam.node.forward * 1f;
                _load.rotation = cam.node.rotation;
            }
            scale[frame] = engine.Quality.RenderScale;
            setPoint[frame] = _control.setPoint;
            fps[frame] = _control.State.fps;
            shadows[frame] = engine.Quality.ShadowDistance > 0f;
            frame++;
        }

        /// <summary>Layers of faint glass over the whole view, drawn blended: pixels, not draw calls.</summary>
        private static Node ExtraLoad()
        {
            var root = new Node("Extra Load");
            var mesh = Primitives.Plane(4f, 4f, 1);
            var glass = new Material("load", new Color(1f, 1f, 1f, 0.01f), lit: false) { transparent = true, fog = false };
            for (int i = 0; i < 6; i++)
            {
                var layer = new Node("Layer", root) { localPosition = new Vector3(0f, 0f, 0.05f * i), localRotation = MathExtF.FromEuler(-90f, 0f, 0f) };
                var r = layer.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.material = glass;
            }
            return root;
        }
    }

    public static void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, DataDir = dir });
        engine.Scenes.LoadSceneNow(BootScene.Name);
        var node = new Node("Probe");
        var probe = node.AddComponent<Probe>();
        if (args.Length == 6) probe.gains = args.Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        engine.Scenes.DontDestroyOnLoad(node);
        WindowHost.Run(engine, new WindowHostOptions { Width = 1920, Height = 1080, Frames = Splash + 2 * PhaseFrames + 30 });
        Directory.Delete(dir, recursive: true);
        Report("no extra load", probe, 0);
        Report("extra load on", probe, PhaseFrames);
    }

    private static void Report(string phase, Probe p, int from)
    {
        int to = Math.Min(from + PhaseFrames, p.frame);
        if (to - from < 100)
        {
            Console.WriteLine($"{phase}: only {to - from} frames recorded");
            return;
        }
        // Settled: from the first frame after which the set point no longer moves and the scale stays within 0.05 of
        // its mean over the last 200 frames.
        float tail = 0f;
        for (int i = to - 200; i < to; i++) tail += p.scale[i];
        tail /= 200f;
        int settled = to - 1;
        while (settled > from && p.setPoint[settled - 1] == p.setPoint[to - 1] && MathF.Abs(p.scale[settled - 1] - tail) <= 0.05f) settled--;
        double fps = 0;
        for (int i = settled; i < to; i++) fps += p.fps[i];
        fps /= Math.Max(1, to - settled);
        int moves = 0;
        for (int i = from + 1; i < to; i++) if (p.setPoint[i] != p.setPoint[i - 1]) moves++;
        Console.WriteLine($"{phase}: settled after {settled - from} frames; holds {fps:F1} fps against a set point of {p.setPoint[to - 1]} " +
            $"at render scale {tail:F2}; set point moved {moves} times; shadows {(p.shadows[to - 1] ? "on" : "off")}");
        for (int i = from; i < to; i += 50) Console.Write($"[{i - from}: {p.fps[i]}/{p.setPoint[i]} x{p.scale[i]:F2}] ");
        Console.WriteLine();
    }
}
