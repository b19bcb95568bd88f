using System.Diagnostics;
using Mudlark.Game;
using Mudlark.Game.Flow;
using Mudlark.Engine;
using Mudlark.Engine.Raylib;

namespace Mudlark.Bench;

/// <summary>
/// The whole game in a 1280×720 window with the autopilot driving, frames unthrottled: the median wall time of
/// 600 frames after the level has run for a while. Needs a display (xvfb-run on a server).
/// </summary>
public static class WindowFrameBench
{
    private const int Measured = 600;
    private const int BeforeMeasuring = 150 + 300; // the splash, then 6 s of driving

    /// <summary>Stamps every frame; kept across the hand-over from the splash.</summary>
    private sealed class FrameClock : Component
    {
        public readonly long[] Stamps = new long[BeforeMeasuring + Measured + 1];
        public int Count;
        public int MaxTriangles;
        private readonly List<Mudlark.Engine.Terrain> _terrains = new();
        private bool _controllerOff;

        protected override void OnFrame()
        {
            if (Count < Stamps.Length) Stamps[Count++] = Stopwatch.GetTimestamp();
            // With every frame 0.02 s long the frame-rate controller would only see 50 frames a second.
            if (!_controllerOff && Engine.Scenes.FindFirst<Mudlark.Game.Device.DynamicResolutionFPS>() is { } control)
            {
                control.Enabled = false;
                _controllerOff = true;
            }
            // Looked up until the level's terrains exist (the playable one and its backdrops), not in every measured frame.
            if (_terrains.Count == 0) Mudlark.Engine.Terrain.CollectLive(_terrains);
            int triangles = 0;
            foreach (var t in _terrains) triangles += t.LastTriangleCount;
            MaxTriangles = Math.Max(MaxTriangles, triangles);
        }
    }

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, FixedDt = 0.02f, DataDir = dir, Seed = 7 });
        engine.Scenes.LoadNow(BootScene.Name);
        // After the boot scene, whose device component asks for 60 frames a second.
        engine.Time.RequestedFrameRate = 10000;
        var clockNode = new Node("Frame Clock");
        var clock = clockNode.Add<FrameClock>();
        engine.Scenes.KeepAcrossLoads(clockNode);
        WindowHost.Run(engine, new WindowHostOptions { Frames = BeforeMeasuring + Measured + 2, FixedDt = 0.02f, Antialiasing = Environment.GetEnvironmentVariable("MUDLARK_MSAA") != "0" });

        var ms = new double[Measured];
        for (int i = 0; i < Measured; i++)
            ms[i] = Stopwatch.GetElapsedTime(clock.Stamps[BeforeMeasuring + i], clock.Stamps[BeforeMeasuring + i + 1]).TotalMilliseconds;
        Array.Sort(ms);
        Console.WriteLine($"window 1280x720, Game scene with the autopilot: median frame {ms[Measured / 2]:F2} ms, " +
            $"p90 {ms[Measured * 9 / 10]:F2} ms, worst {ms[^1]:F2} ms over {Measured} frames; " +
            $"terrains and trees at most {clock.MaxTriangles} triangles a frame");
        Directory.Delete(dir, recursive: true);
    }
}
