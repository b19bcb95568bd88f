/*
 * Times engine frames without a window or the game's scenes. The catalog entry must be added
 * before LoadNow asks for it by name; RunFrame is then called directly with a fixed step, so each
 * measured call is one whole frame.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Bench;

/// <summary>The engine's own cost per frame: 1,000 nodes, each with one per-frame component.</summary>
public static class EngineFrameBench
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// In degrees per second: at the 1/60 s step a node turns 0.5 degrees a frame.
        /// </summary>
        public float Speed = 30f;

        protected override void OnFrame() => Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Engine.Time.Delta * MathExtF.RadiansPerDegree);
    }

    public static void Run()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Scenes.Catalog.Add("Bench", _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var n = new Node($"n{i}") { Position = new Vector3(i % 32, 0, i / 32) };
                n.Add<Spinner>();
            }
        });
        engine.Scenes.LoadNow("Bench");
        var r = Measure.Run(() => engine.RunFrame(1f / 60f), warmup: 600, count: 6000);
        Measure.Print("frame with 1000 per-frame components", r);
    }
}
