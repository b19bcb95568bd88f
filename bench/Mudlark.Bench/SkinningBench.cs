using Mudlark.Engine.Rendering;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;
using Mudlark.Proving;

namespace Mudlark.Bench;

/// <summary>What the skinned driver costs a frame: posing the body and the helmet on the CPU, as the renderer does once per frame.</summary>
public static class SkinningBench
{
    public static void Run()
    {
        using var game = new HeadlessGame();
        game.WithScene("T", s => TestTrack.Build(s, null)).Load("T");
        game.Frames(10);
        var driver = game.Engine.Scenes.FindFirst<PlayerAnimation>()!.player!;
        var body = driver.Get<SkinnedMeshDrawer>()!;
        var helmet = driver.Find("Helmet")!.Get<SkinnedMeshDrawer>()!;
        var r = Measure.Run(() =>
        {
            body.Pose(body.Mesh!);
            helmet.Pose(helmet.Mesh!);
        }, warmup: 500, count: 20000);
        Console.WriteLine($"skinned driver: body {body.Mesh!.Vertices.Length} vertices on {body.Bones.Length} bones, helmet {helmet.Mesh!.Vertices.Length} vertices");
        Measure.Print("posing the driver (body and helmet) once", r);
    }
}
