using System.Numerics;
using Mudlark.Engine;

namespace Benchmarks;

/// <summary>The engine's own cost per frame: 1,000 nodes, each with one per-frame component.</summary>
public static class EngineFrameBench
{
    private sealed class Spinner : Component
    {
        public float speed = 30f;

        protected override void OnFrame() => node.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Engine.Current.Time.deltaTime * MathExtF.Deg2Rad);
    }

    public static void Run()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Scenes.Catalog.Add("Bench", _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var n = new Node($"n{i}") { position = new Vector3(i % 32, 0, i / 32) };
                n.AddComponent<Spinner>();
            }
        });
        engine.Scenes.LoadSceneNow("Bench");
        var r = Measure.Run(() => engine.RunFrame(1f / 60f), warmup: 600, count: 6000);
        Measure.Print("frame with 1000 per-frame components", r);
    }
}
