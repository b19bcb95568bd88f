using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Flow;
using Mudlark.Game.Terrain;
using Mudlark.Game.Vehicle;
using Mudlark.Game;

namespace Mudlark.Bench;

/// <summary>
/// The Game scene headless (seed 7): the buggy is set down before the first mud puddle and pushed through it, so
/// its wheels press fresh ruts every frame; prints the bytes allocated per frame meanwhile and the samples pressed.
/// </summary>
public static class RutsBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { FixedDt = 0.02f, DataDir = dir, Seed = 7 });
        engine.Log.WriteToConsole = false;
        engine.Scenes.LoadNow(BootScene.Name);
        int started = LevelControl.levelStartCount;
        while (LevelControl.levelStartCount == started) engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        var buggy = engine.Scenes.FindFirst<BuggyControl>()!;
        var body = buggy.Get<PhysicsBody>()!;
        var terrain = engine.Scenes.FindFirst<TerrainSurface>()!;
        var puddle = engine.Scenes.ActiveScene!.FindNode("Mud Puddle")!.Position;
        var from = puddle - new Vector3(12f, 0f, 0f);
        from.Y = terrain.HeightAt(from) + BuggyTemplate.RestHeight + 0.3f;
        body.Node.Position = from;
        body.Node.Rotation = MathExtF.FromEuler(0f, 90f, 0f);
        body.Velocity = Vector3.Zero;
        for (int i = 0; i < 50; i++) engine.RunFrame(0.02f);

        if (Environment.GetEnvironmentVariable("NORUTS") == "1") buggy.Get<Ruts>()!.Enabled = false;
        if (Environment.GetEnvironmentVariable("NOEVENT") == "1") terrain.Get<TerrainCollider>()!.Enabled = false;
        var data = terrain.TerrainData!;
        var before = data.GetHeights(0, 0, data.HeightmapResolution, data.HeightmapResolution);
        const int frames = 200;
        // One frame first so the rut bookkeeping exists; then every push and frame is counted.
        Push(body, engine);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Push(body, engine);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var after = data.GetHeights(0, 0, data.HeightmapResolution, data.HeightmapResolution);
        int pressed = 0;
        for (int r = 0; r < after.GetLength(0); r++)
            for (int c = 0; c < after.GetLength(1); c++)
                if (after[r, c] < before[r, c]) pressed++;
        Console.WriteLine($"driving over fresh ruts (Game scene, seed 7): {allocated / (double)frames:F1} bytes allocated per frame over {frames} frames; {pressed} samples pressed");
        Directory.Delete(dir, recursive: true);
    }

    private static void Push(PhysicsBody body, GameEngine engine)
    {
        body.Velocity = new Vector3(4f, body.Velocity.Y, 0f);
        engine.RunFrame(0.02f);
    }
}
