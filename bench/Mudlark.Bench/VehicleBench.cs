using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;
using Mudlark.Proving;
using QuarnLibrary;

namespace Mudlark.Bench;

/// <summary>The buggy's figures: the proving ground's manoeuvres, and the cost of a physics step of the test track.</summary>
public static class VehicleBench
{
    public static void ProvingGroundFigures() =>
        Console.WriteLine(Mudlark.Proving.ProvingGround.Run(Environment.GetEnvironmentVariable("MUDLARK_TRACE") == "1" ? Console.Error : null).ToJson());

    /// <summary>
    /// Stamps where a frame's physics steps begin (the first step moment) and end (the first frame moment, after the
    /// worlds and the contact moments). Made before the track, so both its moments run before any of the track's.
    /// </summary>
    private sealed class StepClock : Component
    {
        private long _start;

        /// <summary>Milliseconds of the last frame's physics steps.</summary>
        public double LastMs { get; private set; }

        protected override void OnPhysicsStep()
        {
            if (_start == 0) _start = Stopwatch.GetTimestamp();
        }

        protected override void OnFrame()
        {
            LastMs = _start == 0 ? 0 : Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
            _start = 0;
        }
    }

    /// <summary>
    /// The test track with the buggy lapping a circle: frames of exactly one physics step, the step timed where it
    /// runs (from the first step moment to the end of the contact moments), next to a plain Jitter2 world replaying
    /// the same steps.
    /// </summary>
    public static void Step()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
        var input = new ScriptedInputSource();
        engine.Input.Source = input;
        var clockNode = new Node("Step Clock");
        var clock = clockNode.Add<StepClock>();
        engine.Scenes.KeepAcrossLoads(clockNode);
        engine.Scenes.Catalog.Add("Track", s => TestTrack.Build(s));
        var scene = engine.Scenes.LoadNow("Track");
        var finger = new StickFinger(scene.FindFirst<OnscreenJoyStick>()!, input);
        var car = scene.FindFirst<BuggyControl>()!;
        for (int i = 0; i < 50; i++) engine.RunFrame(0.02f);

        // A driver lapping a 60 m circle round the middle: steer toward a point ahead on it, and above 70 lift
        // off for half a second (a quicker re-press would count as a double tap and not drive).
        int lifted = 0, stuck = 0, restarts = 0;
        var body = car.Node.Get<PhysicsBody>()!;
        void Drive()
        {
            // Caught on a tree: back to the start, as a driver would reset, so the figures stay those of driving.
            if (car.speed < 5f && ++stuck > 150)
            {
                stuck = 0;
                restarts++;
                car.Node.Position = TestTrack.Start;
                car.Node.Rotation = Quaternion.Identity;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            else if (car.speed >= 5f) stuck = 0;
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
        // in the one-off growth of the physics library's pools as the first contacts come and go. The measurement's
        // own wait for a quiet JIT adds several thousand frames to these; more would see the buggy into a tree.
        var frame = Measure.Run(Drive, warmup: 2000, count: 3000);
        Measure.Print("test track frame with one physics step, buggy driving", frame);

        // The steps a plain Jitter2 world replays: the buggy's states as it drives on.
        var states = new RawPhysicsStep.State[3000];
        float slowest = float.MaxValue;
        for (int i = 0; i < states.Length; i++)
        {
            states[i] = RawPhysicsStep.Record(body);
            Drive();
            slowest = MathF.Min(slowest, car.speed);
        }
        Console.WriteLine($"replayed {states.Length} steps of the buggy driving on, slowest {slowest:F1}");
        var raw = new RawPhysicsStep(scene, body);

        // The machine is shared: the figures are taken by turns, round after round, and each round's ratio compares
        // figures measured within a second of each other, by their medians, which a thread preempted now and then
        // does not move. Our step is timed inside the frame: a frame without a step would be cheaper for more than the
        // step, as the sounds the step leaves unchanged mix on the mixer's steady path.
        const int rounds = 7;
        var ratios = new double[rounds];
        Measure.Result step = default, replay = default;
        for (int round = 0; round < rounds; round++)
        {
            step = Measure.Run(Drive, () => clock.LastMs, warmup: 100, count: 1500);
            replay = raw.Run(states);
            ratios[round] = step.MedianMs / replay.MedianMs;
        }
        Console.WriteLine($"buggy after the run: speed {car.speed:F1}, {car.Node.Position.Length():F0} m from the middle, put back at the start {restarts} times");
        Measure.Print("physics step (drive step, wheels, world, contact moments), last round", step);
        Measure.Print("plain Jitter2 step, same bodies, shapes and wheel rays (last round)", replay);
        var sorted = (double[])ratios.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"physics step / plain Jitter2 step, by medians: {sorted[rounds / 2]:F2} (median of {rounds} rounds: {string.Join(" ", ratios.Select(r => r.ToString("F2")))})");
    }
}
