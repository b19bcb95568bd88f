/*
 * Measures how fast the window backend draws a fixed scene and how much it allocates. The test
 * registers Build as a scene, loads it and runs the window host for a set number of frames. On its
 * first frame the Meter component wraps the engine's renderer in Metered; it then opens the
 * measuring window after the warm-up and closes it 600 frames later. Metered adds up what Render
 * allocates, Meter what whole frames allocate, and the test prints both once the host returns.
 * Allocation is read per thread, so work done on other threads is not in the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.TestSupport;
using Xunit.Abstractions;

namespace Mudlark.Engine.Raylib.Tests;

/// <summary>Runs only when asked: MUDLARK_MEASURE=1, plus a display.</summary>
public sealed class MeasureFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped. The variable is looked at first, so the
    /// display is only checked when a measurement was asked for.
    /// </summary>
    public MeasureFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("MUDLARK_MEASURE") != "1") Skip = "Measurement: set MUDLARK_MEASURE=1 to run.";
        else if (!DisplayCheck.Available) Skip = DisplayCheck.SkipReason;
    }
}

/// <summary>
/// Frame rate and per-frame allocation of the window backend for a scene of about 100 primitives with
/// an instanced forest, billboards and a HUD. Prints figures; asserts nothing about them.
/// MUDLARK_MEASURE_MSAA=0 turns multisampling off.
/// MUDLARK_MEASURE=1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/GameEngine.Raylib.Tests --filter RenderMeasurement --logger "console;verbosity=detailed"
/// </summary>
[Collection(WindowTests.Name)]
public sealed class RenderMeasurement(ITestOutputHelper output)
{
    /// <summary>
    /// Counted in frames: the first 120 let start-up costs pass before anything is recorded.
    /// </summary>
    private const int Warmup = 120, Measured = 600;

    /// <summary>
    /// Passes each Render on to the wrapped backend and, while Counting is set, adds up the bytes
    /// allocated by that call on the calling thread.
    /// </summary>
    private sealed class Metered(IRenderBackend inner) : IRenderBackend
    {
        public long Allocated;
        public int Frames;
        public bool Counting;

        public void Render(GameEngine engine)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Render(engine);
            if (!Counting) return;
            Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Frames++;
        }
    }

    /// <summary>
    /// Sits in the scene to get a call per frame. The results stay in its public members, which the
    /// test reads after the run.
    /// </summary>
    private sealed class Meter : Component
    {
        public Metered? Metered;
        public readonly Stopwatch Clock = new();
        public long FrameAllocated;
        private long _frameStart;
        private int _frame;

        protected override void OnFrame()
        {
            // Wraps the renderer once; wrapping again each frame would nest the meters and count
            // allocations several times over. It waits for the first frame because the scene is
            // built before the window host exists.
            Metered ??= new Metered(Engine.Renderer!);
            Engine.Renderer = Metered;
            _frame++;
            if (_frame == Warmup)
            {
                Metered.Counting = true;
                Clock.Start();
                _frameStart = GC.GetAllocatedBytesForCurrentThread();
            }
            // Starting in frame 120 and stopping at the same point of frame 720 spans exactly 600
            // whole frames, the number the averages divide by.
            if (_frame == Warmup + Measured)
            {
                Clock.Stop();
                Metered.Counting = false;
                FrameAllocated = GC.GetAllocatedBytesForCurrentThread() - _frameStart;
            }
        }
    }

    /// <summary>
    /// Submits its whole array as one instanced batch on every call, without testing it against the
    /// frustum, so the load does not depend on the view. Mesh and Material must be set before the
    /// first Collect.
    /// </summary>
    private sealed class Forest : Renderer
    {
        public Mesh? Mesh;
        public Material? Material;
        public Matrix4x4[] Models = [];

        public override void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list) => list.AddInstanced(Mesh!, Material!, Models, Models.Length);
    }

    private sealed class Dust : Renderer
    {
        public override void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list)
        {
            float t = Engine.Time.Elapsed;
            // Forty billboards from x = -8 to 7.6, in five depths from 6 to 10, bobbing between
            // heights 0.2 and 0.8 as time passes.
            for (int i = 0; i < 40; i++)
                list.AddBillboard(new Vector3(-8 + i * 0.4f, 0.5f + 0.3f * MathF.Sin(t + i), 6 + (i % 5)), 1.2f, new Color(0.55f, 0.45f, 0.3f, 0.5f));
        }
    }

    private sealed class Hud : Component
    {
        public Texture? Needle;
        /// <summary>
        /// Constant texts keep string building out of the allocation figures.
        /// </summary>
        private const string Speed = "88 km/h";
        private const string Lap = "Lap 1/3\nCheckpoint 2";

        protected override void OnOverlay(Overlay o)
        {
            // Read on each call, so the items placed from the right edge follow the screen's
            // width.
            float w = Engine.Device.ScreenWidth;
            o.RoundedRect(new Rect(20, 20, 260, 110), 18, new Color(0, 0, 0, 0.5f));
            o.Text(new Rect(20, 20, 260, 110), Speed, 48, Color.White, TextAlignment.Center);
            o.Text(new Rect(w - 320, 600, 300, 100), Lap, 28, Color.Yellow, TextAlignment.TopRight);
            o.Ring(new Vector2(w - 120, 120), 90, 8, Color.White);
            o.Circle(new Vector2(w - 120, 120), 10, Color.Red);
            o.Texture(new Rect(w - 124, 120, 8, 80), Needle!, Color.White, 30f, new Vector2(0.5f, 0f));
            o.Line(new Vector2(20, 150), new Vector2(280, 170), 3, Color.Green);
        }
    }

    [MeasureFact]
    public void Frame_rate_and_allocation_with_a_hundred_primitives()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Time.RequestedFrameRate = 100_000; // uncapped
        Meter? meter = null;
        // LoadNow runs this builder, and the closure hands the meter out to the test; it is null
        // until then.
        engine.Scenes.Catalog.Add("Measure", _ => meter = Build());
        engine.Scenes.LoadNow("Measure");
        string shot = Environment.GetEnvironmentVariable("MUDLARK_MEASURE_SHOT") ?? Path.Combine(Path.GetTempPath(), "mudlark-measure.png");

        bool msaa = Environment.GetEnvironmentVariable("MUDLARK_MEASURE_MSAA") != "0";
        // The extra frame leaves room for the Meter to see frame 720 and close its window.
        new WindowHost(engine, new WindowHostOptions { Frames = Warmup + Measured + 1, ScreenshotPath = shot, Antialiasing = msaa }).Run();

        var m = meter!;
        // For example, 600 frames in 3 s give 200 fps and 5.00 ms a frame.
        double fps = Measured / m.Clock.Elapsed.TotalSeconds;
        output.WriteLine($"multisampling {(msaa ? "on" : "off")}; frames measured: {m.Metered!.Frames}, fps {fps:F1} ({1000.0 / fps:F2} ms/frame)");
        output.WriteLine($"allocated in Render: {m.Metered.Allocated} B total, {(double)m.Metered.Allocated / m.Metered.Frames:F1} B/frame");
        output.WriteLine($"allocated per whole frame (engine + render): {(double)m.FrameAllocated / Measured:F1} B/frame");
        output.WriteLine($"screenshot: {shot}");
    }

    /// <summary>
    /// Fills the scene and returns the meter, which shares a node with the HUD.
    /// </summary>
    private static Meter Build()
    {
        var cam = new Node("Camera") { Tag = SceneCamera.PrimaryTag, Position = new Vector3(0, 7, -14) };
        cam.Add<SceneCamera>();
        cam.LookAt(new Vector3(0, 0, 12));
        var sun = new Node("Sun");
        sun.Add<Light>();
        sun.Forward = new Vector3(0.4f, -0.7f, 0.6f);

        var ground = new Node("Ground");
        var g = ground.Add<MeshDrawer>();
        g.Mesh = Primitives.Plane(400, 400, 20);
        g.Material = new Material("ground", new Color(0.42f, 0.5f, 0.28f));

        Mesh[] kinds =
        [
            Primitives.Box(Vector3.One), Primitives.Sphere(0.6f), Primitives.Cylinder(0.5f, 1.2f), Primitives.Capsule(0.4f, 1.6f),
            Primitives.Cone(0.6f, 1.4f), Primitives.Torus(0.5f, 0.18f), Primitives.Tyre(0.6f, 0.4f, 14),
        ];
        for (int i = 0; i < 100; i++)
        {
            // Ten props a row, 3 apart. The integer division comes before the multiplication by
            // 3f: prop 37 is in column 7 of row 3, at x = 7.5 and z = 11.
            var n = new Node("Prop" + i) { Position = new Vector3(-13.5f + i % 10 * 3f, 0.8f, 2f + i / 10 * 3f) };
            n.Rotation = MathExtF.FromEuler(0, i * 37f, 0);
            var r = n.Add<MeshDrawer>();
            r.Mesh = kinds[i % kinds.Length];
            float hue = i / 100f;
            // Three cosines a third of a turn apart run the colours round the wheel: hue 0 gives
            // (1, 0.25, 0.25), a light red.
            var color = new Color(0.5f + 0.5f * MathF.Cos(MathF.Tau * hue), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (hue - 1f / 3f)), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (hue - 2f / 3f)));
            // The last prop of each row is see-through, so ten of the hundred are drawn as
            // transparent.
            r.Material = i % 10 == 9 ? new Material("glass", color.WithAlpha(0.45f)) { Transparent = true } : new Material("prop", color);
        }

        var forest = new Node("Forest").Add<Forest>();
        forest.Mesh = Primitives.Cone(1.5f, 5f, 10);
        forest.Material = new Material("pine", new Color(0.16f, 0.36f, 0.2f));
        forest.Models = new Matrix4x4[200];
        // The fixed seed plants the same forest on each run, which keeps the figures comparable.
        // Scale goes before translation in the product, so a tree's size does not shift its place.
        var rng = new Random(3);
        for (int i = 0; i < forest.Models.Length; i++)
            forest.Models[i] = Matrix4x4.CreateScale(0.7f + (float)rng.NextDouble()) *
                               Matrix4x4.CreateTranslation(rng.Next(-80, 80), 0, rng.Next(40, 200));
        new Node("Dust").Add<Dust>();

        var needle = new Texture(4, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 4; x++) needle.SetPixel(x, y, y < 28 ? new ByteColor(255, 80, 40) : new ByteColor(255, 255, 255));
        var hud = new Node("Hud");
        hud.Add<Hud>().Needle = needle;
        return hud.Add<Meter>();
    }
}
