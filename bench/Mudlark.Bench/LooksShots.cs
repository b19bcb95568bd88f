/*
 * Drives the game to chosen frames and records each one as a picture plus console lines about what
 * was on screen. Run checks the arguments, then hands AutopilotShots.Run a frame count and a
 * callback that fills in the Shooter's fields. The Shooter works in the late part of each frame:
 * it first sets view and season, once, and on a listed frame asks the renderer for a capture and
 * prints wheel, terrain and particle figures. Two environment variables add a tree-drawing
 * override and a particle position report.
 */
using System.Numerics;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;
using Mudlark.Game.Terrain;
using Mudlark.Game.Vehicle;

namespace Mudlark.Bench;

/// <summary>
/// Screenshots of the autopilot's deterministic run at chosen frames, in one season and one camera view, so two builds
/// are compared picture by picture: <c>looks DIR SEED SEASON VIEW FRAME,FRAME,...</c> writes DIR/SEASON-VIEW-SEED-FRAME.png
/// and prints the ground under each wheel in those frames. Needs a display (xvfb-run on a server).
/// </summary>
public static class LooksShots
{
    private sealed class Shooter : Component
    {
        public string Folder = "";
        public string Label = "";
        public int[] Frames = [];
        public Season Season;
        public CameraView View;
        private bool _dressed;

        protected override void OnLateFrame()
        {
            // Tried again each late frame until both components are found, then closed by the
            // flag, so the view and season are set a single time.
            if (!_dressed && Engine.Scenes.FindFirst<CameraModes>() is { } modes && Engine.Scenes.FindFirst<SeasonKey>() is { } seasons)
            {
                modes.autoCycleSeconds = 0f;
                modes.Show(View);
                // Summer is taken as the season already showing, so only the other seasons need a
                // turn.
                if (Season != Season.Summer) seasons.TurnTo(Season);
                // MUDLARK_CARDS_FROM=1000 draws every tree as its mesh, =0 every one as its card, to compare the two.
                if (float.TryParse(Environment.GetEnvironmentVariable("MUDLARK_CARDS_FROM"), out float from))
                {
                    var live = new List<Mudlark.Engine.Terrain.TerrainSurface>();
                    Mudlark.Engine.Terrain.TerrainSurface.CollectLive(live);
                    foreach (var t in live) t.TreeBillboardDistance = from;
                }
                _dressed = true;
            }
            int frame = Engine.Time.FrameCount;
            // Nothing is printed either unless the frame is listed and the renderer is the Raylib
            // one, since a capture needs that type.
            if (Array.IndexOf(Frames, frame) < 0 || Engine.Renderer is not RaylibRenderer renderer) return;
            string path = Path.Combine(Folder, $"{Label}-{frame}.png");
            renderer.CaptureNextFrame(path);
            var buggy = Engine.Scenes.FindFirst<BuggyControl>();
            string wheels = buggy == null ? "no buggy" : string.Join(" ", buggy.Node.FindAllInSubtree<Mudlark.Engine.Physics.WheelCollider>().Select(w =>
                w.TryGetGroundContact(out var hit) ? $"{GroundKinds.SurfaceTag(hit.Collider, hit.Point)}/slip {hit.RollSlip:F2},{hit.SideSlip:F2}" : "air"));
            // The filter and the counts are evaluated lazily, when the last line below joins them;
            // without a buggy the list is empty.
            var systems = buggy?.Node.FindAllInSubtree<Mudlark.Engine.Particles.ParticleSystem>().Where(p => p.ParticleCount > 0).Select(p => $"{p.Node.Name} {p.ParticleCount}") ?? [];
            var terrains = new List<Mudlark.Engine.Terrain.TerrainSurface>();
            Mudlark.Engine.Terrain.TerrainSurface.CollectLive(terrains);
            Console.WriteLine($"{path}: terrains and trees {terrains.Sum(t => t.LastTriangleCount)} triangles, {terrains.Sum(t => t.LastTreeCardCount)} tree cards");
            // MUDLARK_SPRAY_AT=1 says where each particle system's particles are from the buggy, and how many a camera sees.
            if (Environment.GetEnvironmentVariable("MUDLARK_SPRAY_AT") == "1" && buggy != null && Engine.Scenes.FindFirst<Mudlark.Engine.Rendering.SceneCamera>() is { } lens)
                foreach (var ps in buggy.Node.FindAllInSubtree<Mudlark.Engine.Particles.ParticleSystem>().Where(p => p.ParticleCount > 0))
                {
                    // A fresh list for each system keeps the billboard count and the mean to that
                    // system alone.
                    var list = new Mudlark.Engine.Rendering.DrawList3D();
                    ps.Collect(lens.Frustum, lens, list);
                    // Offsets are plain differences of positions, along the world's axes and not
                    // turned with the buggy.
                    var at = list.Billboards.ToArray().Select(b => b.Position - buggy.Node.Position).ToArray();
                    Console.WriteLine($"  {ps.Node.Name} {ps.ParticleCount} out, {at.Length} in view of {lens.Node.Name}; at {ps.Node.Position - buggy.Node.Position}: mean {(at.Length > 0 ? at.Aggregate(Vector3.Zero, (a, b) => a + b) / at.Length : Vector3.Zero)}");
                }
            Console.WriteLine($"{path}: speed {buggy?.speed ?? 0f:F1}, wheels {wheels}; particles {string.Join(", ", systems)}");
        }
    }

    public static void Run(string[] args)
    {
        if (args.Length != 5 || !int.TryParse(args[1], out int seed) || !Enum.TryParse<Season>(args[2], ignoreCase: true, out var season)
            || !Enum.TryParse<CameraView>(args[3], ignoreCase: true, out var view))
        {
            Console.WriteLine("usage: looks DIR SEED SEASON(summer|autumn|winter) VIEW(chase|checkpoint|overhead) FRAME,FRAME,...");
            return;
        }
        // Parsed before the folder is created, so an entry that is not a number throws and leaves
        // no folder behind.
        var frames = args[4].Split(',').Select(int.Parse).ToArray();
        Directory.CreateDirectory(args[0]);
        // The run is made two frames longer than the last listed one, as a capture is only
        // requested in its frame and completed later: 300,900 gives 902.
        AutopilotShots.Run<Shooter>(seed, frames.Max() + 2, shooter =>
        {
            shooter.Folder = args[0];
            // Seed 7 in winter with the chase view gives winter-chase-7, and frame 900 then
            // becomes winter-chase-7-900.png.
            shooter.Label = $"{season}-{view}-{seed}".ToLowerInvariant();
            shooter.Frames = frames;
            shooter.Season = season;
            shooter.View = view;
        });
    }
}
