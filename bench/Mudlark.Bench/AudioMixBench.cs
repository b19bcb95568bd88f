using Mudlark.Engine.Audio;
using Mudlark.Game.Flow;
using Mudlark.Game;

namespace Mudlark.Bench;

/// <summary>
/// The audio mixer with the Game scene's sources as they play while the autopilot drives: the cost of mixing one
/// 0.02 s frame (882 stereo frames), measured on the second run of the level.
/// </summary>
public static class AudioMixBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, FixedDt = 0.02f, DataDir = dir });
        engine.Log.WriteToConsole = false;
        engine.Scenes.LoadNow(BootScene.Name);
        int completed = LevelControl.levelCompletedCount;
        while (LevelControl.levelCompletedCount == completed) engine.RunFrame(0.02f);
        for (int i = 0; i < 300; i++) engine.RunFrame(0.02f);
        var sources = new List<AudioSource>();
        foreach (var scene in engine.Scenes.Loaded) scene.FindAll(sources);
        int playing = sources.Count(s => s.IsPlaying);
        var block = new float[882 * 2];
        // As while driving, the sources' gains change from frame to frame, so every block ramps them.
        var live = sources.Where(s => s.IsPlaying).ToArray();
        // The drive step starts the wheels' sounds again whenever they end; here nothing steps, so they loop instead,
        // or they would fall silent during the warm-up and leave only the engine to measure.
        foreach (var s in live) s.Loop = true;
        var volumes = live.Select(s => s.Volume).ToArray();
        int call = 0;
        void MixFrame()
        {
            float nudge = (call++ & 1) == 0 ? 0.999f : 1f;
            for (int i = 0; i < live.Length; i++) live[i].Volume = volumes[i] * nudge;
            engine.Audio.Mix(block);
        }
        var r = Measure.Run(MixFrame, warmup: 2000, count: 5000);
        Measure.Print($"audio mix of one 0.02 s frame, {playing} of {sources.Count} sources playing", r);
        Console.WriteLine("playing: " + string.Join(", ", live.Select(s => $"{s.Node.Name} (pitch {s.Pitch:F2}, volume {s.Volume:G3})")));
        Directory.Delete(dir, recursive: true);
    }
}
