using System.Numerics;
using Mudlark.Game.Vehicle;
using Mudlark.Engine;
using QuarnLibrary;

namespace Mudlark.Bench;

/// <summary>The buggy's figures: the proving ground's manoeuvres, and the cost of a physics step of the test track.</summary>
public static class VehicleBench
{
    public static void ProvingGroundFigures() =>
        Console.WriteLine(Mudlark.Game.Vehicle.ProvingGround.Run(Environment.GetEnvironmentVariable("MUDLARK_TRACE") == "1" ? Console.Error : null).ToJson());

    /// <summary>
    /// The test track with the buggy lapping a circle: frames of exactly one physics step, timed whole, and the
    /// same frames with the physics step left out.
    /// </summary>
    public static void Step()
    {
        using var engine = new Mudlark.Engine.Engine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
        var input = new ScriptedInputSource();
        engine.Input.Source = input;
        engine.Scenes.Catalog.Add("Track", s => TestTrack.Build(s));
        var scene = engine.Scenes.LoadNow("Track");
        var finger = new StickFinger(scene.FindFirst<OnscreenJoyStick>()!, input);
        var car = scene.FindFirst<BuggyControl>()!;
        for (int i = 0; i < 50; i++) engine.RunFrame(0.02f);

        // A driver lapping a 60 m circle round the middle: steer toward a point ahead on it, and above 70 lift
        // off for half a second (a quicker re-press would count as a double tap and not drive).
        int lifted = 0;
        void Drive()
        {
            if (lifted > 0 && --lifted > 0)
            {
                engine.RunFrame(0.02f);
                return;
            }
            var p = car.Node.Position;
            var radial = new Vector2(p.X, p.Z);
            float r = radial.Length();
            var tangent = r > 1f ? new Vector2(-radial.Y, radial.X) / r : Vector2.UnitY;
            var aim = (r > 1f ? radial / r * 60f : Vector2.Zero) + tangent * 25f - radial;
            var fwd = new Vector2(car.Node.Forward.X, car.Node.Forward.Z);
            float cross = fwd.X * aim.Y - fwd.Y * aim.X;
            float steer = Math.Clamp(-cross / MathF.Max(aim.Length(), 1f) * 2f, -1f, 1f);
            if (car.speed > 70f)
            {
                finger.Lift();
                lifted = 25;
            }
            else finger.Hold(new Vector2(steer, 0.5f));
            engine.RunFrame(0.02f);
        }

        // A long warm-up: until the tiered JIT has replaced the first quick code of the step, a frame costs about
        // three times as much (500 frames of warm-up measured 0.25 ms a step, 10000 frames 0.08 ms). It also takes
        // in the one-off growth of the physics library's pools as the first contacts come and go.
        var frame = Measure.Run(Drive, warmup: 10000, count: 3000);
        Measure.Print("test track frame with one physics step, buggy driving", frame);
        Console.WriteLine($"buggy after the run: speed {car.speed:F1}, {car.Node.Position.Length():F0} m from the middle");

        // The same frame with the physics step left out, to take the frame's own cost off.
        float keep = engine.Time.StepSeconds;
        engine.Time.StepSeconds = 1000f;
        var bare = Measure.Run(Drive, warmup: 200, count: 3000);
        engine.Time.StepSeconds = keep;
        Measure.Print("same frame without the physics step", bare);
        Console.WriteLine($"physics step (drive step, wheels, world): {frame.MeanMs - bare.MeanMs:F4} ms mean, {frame.BytesPerCall - bare.BytesPerCall:F1} bytes allocated");
    }
}
