using System.Numerics;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game;
using Mudlark.Game.Flow;
using Mudlark.Game.Trial;
using Mudlark.Game.Vehicle;

namespace Mudlark.Bench;

/// <summary>
/// Pictures of the time trial for the notes: <c>trial-shots DIR</c> keeps an autopilot run of seed 7 on frames of
/// 1/60 s as the map's best, then in a 1280×720 window lets the autopilot race it on frames of 0.02 s (another run of
/// the same map) with its ghost shown, and writes DIR/split.png a second after the first checkpoint's split shows
/// and DIR/ghost.png the first time the ghost is a few metres beside the buggy. Needs a display (xvfb-run on a server).
/// </summary>
public static class TrialShots
{
    private const int Seed = 7;
    private const int MaxFrames = 6000;

    private sealed class Shooter : Component
    {
        public string Folder = "";
        public Replay? Best;
        private Ghost? _ghost;
        private int _splitAt = -1;
        public bool SplitShot, GhostShot;

        protected override void OnLateFrame()
        {
            if (Engine.Renderer is not RaylibRenderer renderer) return;
            if (_ghost == null && (_ghost = Engine.Scenes.FindFirst<Ghost>()) != null)
            {
                // The attract mode races no ghost by itself.
                _ghost.Show(Best!);
                Engine.Scenes.FindFirst<TimeTrial>()!.Split += (_, _, _) => { if (_splitAt < 0) _splitAt = Engine.Time.FrameCount; };
            }
            int frame = Engine.Time.FrameCount;
            if (!SplitShot && _splitAt >= 0 && frame == _splitAt + 50)
            {
                renderer.CaptureNextFrame(Path.Combine(Folder, "split.png"));
                SplitShot = true;
            }
            var buggy = Engine.Scenes.FindFirst<BuggyControl>();
            if (!GhostShot && _ghost is { Showing: true } && buggy != null && Engine.Time.SinceSceneLoad > 8f)
            {
                float apart = Vector3.Distance(_ghost.Position, buggy.Node.Position);
                if (apart is > 2.5f and < 6f)
                {
                    renderer.CaptureNextFrame(Path.Combine(Folder, "ghost.png"));
                    Console.WriteLine($"ghost.png: the ghost {apart:F1} m from the buggy at {Engine.Time.SinceSceneLoad:F1} s of the level");
                    GhostShot = true;
                }
            }
            if (SplitShot && GhostShot) Engine.Host?.RequestStop();
        }
    }

    public static void Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.WriteLine("usage: trial-shots DIR");
            return;
        }
        Directory.CreateDirectory(args[0]);
        var best = TrialBench.Record(Seed, 1f / 60f);
        var data = Directory.CreateTempSubdirectory("mudlark-trial-shots").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, DataDir = data, Seed = Seed, FixedDt = 0.02f, NoAds = true });
        engine.Log.WriteToConsole = false;
        ReplayStore.In(data, engine.Log).SaveBest(best);
        engine.Scenes.LoadNow(BootScene.Name);
        var node = new Node("Shooter");
        var shooter = node.Add<Shooter>();
        shooter.Folder = args[0];
        shooter.Best = best;
        engine.Scenes.KeepAcrossLoads(node);
        new WindowHost(engine, new WindowHostOptions { Frames = MaxFrames, FixedDt = 0.02f }).Run();
        Console.WriteLine($"best {TrialClockText.Of(best.FinishTime)}; split.png {(shooter.SplitShot ? "written" : "not written")}, ghost.png {(shooter.GhostShot ? "written" : "not written")}");
        Directory.Delete(data, recursive: true);
    }
}
