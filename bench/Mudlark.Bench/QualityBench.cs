using Mudlark.Engine.Display;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game;

namespace Mudlark.Bench;

/// <summary>
/// Frame time of the Game scene in a 1280×720 window at each quality level, with and without shadows (median of
/// 600 frames with the autopilot driving, render scale 1, frames unthrottled, one seed for every level), each next
/// to a raw raylib program that draws every fifth of those frames, as recorded, in turn with the same shaders.
/// </summary>
public static class QualityBench
{
    private const int Measured = 600;
    private const int BeforeMeasuring = 150 + 300;
    private const int SnapshotEvery = 5;
    private const int Seed = 7;

    /// <summary>Stamps every frame, keeps the controller out of the way and records the measured frames' draws.</summary>
    private sealed class Recorder : Component
    {
        public readonly FrameRecorder Frames = new(BeforeMeasuring, Measured, SnapshotEvery);
        public int Level;
        public bool Shadows;
        private bool _controllerOff;

        protected override void OnFrame()
        {
            Frames.Stamp();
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
        }

        protected override void OnLateFrame() => Frames.Late(Engine);
    }

    /// <param name="levels">The levels to measure (all when none are given).</param>
    public static void Run(string[] levels)
    {
        Console.WriteLine($"level  shadows  game ms  raw ms  game/raw  triangles  draws  (medians of {Measured} frames, 1280x720, seed {Seed})");
        var chosen = levels.Length > 0 ? levels.Select(int.Parse).ToArray() : Enumerable.Range(0, QualityPresets.Highest + 1).ToArray();
        foreach (int level in chosen.Where(l => l >= 0 && l <= QualityPresets.Highest))
            foreach (bool shadows in QualityPresets.Levels[level].ShadowMapSize > 0 ? new[] { true, false } : new[] { false })
            {
                var (game, frames) = Game(level, shadows);
                var snapshots = frames.Snapshots;
                double raw = snapshots.Count == 0 ? double.NaN : RawDrawing.Median(snapshots, Measured, frames.RawShot);
                var last = snapshots.LastOrDefault();
                Console.WriteLine($"{level,5}  {(shadows ? "on" : "off"),7}  {game,7:F2}  {raw,6:F2}  {game / raw,8:F2}  {last?.Triangles,9}  {last?.DrawCalls,5}");
            }
    }

    private static (double median, FrameRecorder frames) Game(int level, bool shadows)
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        // The engine as a player runs it (not the deterministic one of --fixed-dt), with every frame's time fixed.
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, DataDir = dir, Seed = Seed });
        engine.Quality.SetLevel(level);
        MudlarkGame.StartCodeWarmUp(engine);
        engine.Scenes.LoadNow(BootScene.Name);
        engine.Time.RequestedFrameRate = 10000;
        var node = new Node("Recorder");
        var rec = node.Add<Recorder>();
        rec.Level = level;
        rec.Shadows = shadows;
        rec.Frames.ShotName = $"quality-{level}-shadows-{(shadows ? "on" : "off")}";
        engine.Scenes.KeepAcrossLoads(node);
        new WindowHost(engine, new WindowHostOptions { Frames = BeforeMeasuring + Measured + 2, FixedDt = 0.02f }).Run();
        var ms = rec.Frames.SortedMeasured();
        Directory.Delete(dir, recursive: true);
        return (ms[Measured / 2], rec.Frames);
    }
}
