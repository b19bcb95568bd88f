using System.Diagnostics;
using Mudlark.Game;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Engine;
using Mudlark.Engine.Raylib;

namespace Mudlark.Bench;

/// <summary>
/// Frame time of the Game scene in a 1280×720 window at each quality level, with and without shadows (median of
/// 600 frames with the autopilot driving, render scale 1, frames unthrottled), each next to a raw raylib program
/// that draws the same meshes, batches and shadow casters of one of those frames with the same shaders.
/// </summary>
public static class QualityBench
{
    private const int Measured = 600;
    private const int BeforeMeasuring = 150 + 300;

    /// <summary>Stamps every frame, keeps the controller out of the way and keeps the last frame's draw lists.</summary>
    private sealed class Recorder : Component
    {
        public readonly long[] Stamps = new long[BeforeMeasuring + Measured + 1];
        public int Count;
        public int Level;
        public bool Shadows;
        public FrameSnapshot? Snapshot;
        private bool _controllerOff;

        protected override void OnFrame()
        {
            if (Count < Stamps.Length) Stamps[Count++] = Stopwatch.GetTimestamp();
            var quality = Engine.Quality;
            // Looked up until the level's controller exists, not searched for in every measured frame.
            if (!_controllerOff && Engine.Scenes.FindFirst<DynamicResolutionFPS>() is { } control)
            {
                control.Enabled = false;
                quality.SetLevel(Level);
                _controllerOff = true;
            }
            quality.RenderScale = 1f;
            if (!Shadows) quality.ShadowDistance = 0f;
            if (Count == Stamps.Length && Snapshot == null && Camera.Primary is { } cam) Snapshot = FrameSnapshot.Take(Engine, cam);
        }
    }

    public static void Run()
    {
        Console.WriteLine("level  shadows  game ms  raw ms  game/raw  (median of 600 frames, 1280x720)");
        for (int level = 0; level <= QualityPresets.Highest; level++)
            foreach (bool shadows in QualityPresets.Levels[level].ShadowMapSize > 0 ? new[] { true, false } : new[] { false })
            {
                var (game, snapshot) = Game(level, shadows);
                double raw = snapshot == null ? double.NaN : RawDrawing.Median(snapshot, Measured);
                Console.WriteLine($"{level,5}  {(shadows ? "on" : "off"),7}  {game,7:F2}  {raw,6:F2}  {game / raw,8:F2}");
            }
    }

    private static (double median, FrameSnapshot? snapshot) Game(int level, bool shadows)
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, FixedDt = 0.02f, DataDir = dir });
        engine.Quality.SetLevel(level);
        engine.Scenes.LoadNow(BootScene.Name);
        engine.Time.RequestedFrameRate = 10000;
        var node = new Node("Recorder");
        var rec = node.Add<Recorder>();
        rec.Level = level;
        rec.Shadows = shadows;
        engine.Scenes.KeepAcrossLoads(node);
        WindowHost.Run(engine, new WindowHostOptions { Frames = BeforeMeasuring + Measured + 2, FixedDt = 0.02f });
        var ms = new double[Measured];
        for (int i = 0; i < Measured; i++)
            ms[i] = Stopwatch.GetElapsedTime(rec.Stamps[BeforeMeasuring + i], rec.Stamps[BeforeMeasuring + i + 1]).TotalMilliseconds;
        Array.Sort(ms);
        Directory.Delete(dir, recursive: true);
        return (ms[Measured / 2], rec.Snapshot);
    }
}
