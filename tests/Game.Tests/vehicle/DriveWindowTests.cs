/*
 * Drives the buggy on the test track through the real window loop instead of the headless rig,
 * with scripted input in place of a player. A ForwardFinger component in the scene pushes the
 * stick from inside the frame loop, since the test itself is blocked in Run until the last frame.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;
using Mudlark.Proving;
using Mudlark.TestSupport;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Vehicle;

[Collection(WindowTests.Name)]
public sealed class DriveWindowTests
{
    /// <summary>Waits out the stick's first-press window, then holds the stick pushed forward.</summary>
    private sealed class ForwardFinger : Component
    {
        public StickFinger Finger = null!;
        private int _frames;

        protected override void OnFrame()
        {
            // From frame 81 on, the hold is repeated every frame. Finger must be set by then,
            // which the test does as it adds the component.
            if (++_frames > 80) Finger.Hold(new Vector2(0f, 1f));
        }
    }

    [WindowFact]
    public void Holding_the_stick_forward_in_the_window_drives_the_buggy_on_turning_wheels()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
        var input = new ScriptedInputSource();
        // The engine and the StickFinger must share this one source, or the finger's presses would
        // never reach the stick.
        engine.Input.Source = input;
        engine.Scenes.Catalog.Add("Track", s => TestTrack.Build(s));
        var scene = engine.Scenes.LoadNow("Track");
        var car = scene.FindFirst<BuggyControl>()!;
        new Node("Finger").Add<ForwardFinger>().Finger = new StickFinger(scene.FindFirst<OnscreenJoyStick>()!, input);
        var start = car.Node.Position;
        var wheel = car.carWheels.wheels.backLeft!;
        var restSpin = wheel.LocalRotation;

        // 80 frames to settle, then about three seconds of full throttle, each frame one 0.02 s step.
        Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = 230, FixedDt = 0.02f }).Run());

        float driven = Vector3.Distance(car.Node.Position, start);
        Assert.True(driven > 10f, $"moved only {driven:0.00} m");
        // The distance has no sign, so this check tells forward from backward.
        Assert.True(Vector3.Dot(car.Node.Position - start, car.Node.Forward) > 0f, "moved backward");
        Assert.True(car.speed > 20f, $"speed {car.speed:0.0}");
        foreach (var w in car._wheels) Assert.True(w.collider.Rpm > 50f, $"{w.wheel.Name} at {w.collider.Rpm:0} rpm");
        Assert.NotEqual(restSpin, wheel.LocalRotation);
    }
}
