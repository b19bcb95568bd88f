using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class VehicleCameraTests
{
    /// <summary>Flat ground, a buggy at the start and the main camera with its target set but not yet initialised.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Game.Engine.Input.Source = Input;
            var template = BuggyTemplate.Create();
            Game.WithScene("Camera", _ =>
            {
                Builds++;
                FlatLevel.Ground();
                Car = template.Spawn(FlatLevel.Start, Quaternion.Identity).Get<BuggyControl>()!;
                Camera = FlatLevel.ViewCamera();
                Camera.target = Car.Node;
            });
            Game.Load("Camera");
        }

        public HeadlessGame Game { get; } = new();
        public ScriptedInputSource Input { get; } = new();
        public BuggyControl Car { get; private set; } = null!;
        public VehicleCamera Camera { get; private set; } = null!;
        public int Builds { get; private set; }
        public SceneCamera Lens => Camera.Get<SceneCamera>()!;
        public PhysicsBody Body => Car.Node.Get<PhysicsBody>()!;

        /// <summary>Stops the drive step so a test's speed, gear and revs stand for the frame.</summary>
        public void Freeze() => Car.Enabled = false;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Before_Init_no_frame_work_happens_not_even_the_restart_key()
    {
        using var rig = new Rig();
        var cam = rig.Camera.Node;
        var pose = (cam.Position, cam.Rotation);
        rig.Input.HoldKey(Key.R);
        rig.Game.Frames(3);
        rig.Input.ReleaseKey(Key.R);
        rig.Game.Frame();

        Assert.Equal(1, rig.Builds);
        Assert.Equal(pose, (cam.Position, cam.Rotation));
        Assert.Equal(60f, rig.Lens.FieldOfView);
        Assert.Equal("0", rig.Car.carRefs.speedText!.Content);
        Assert.Equal(-150f, rig.Camera.thisAngle);

        // The on-screen hooks do nothing yet either (a button pressed in the first moments must not fault).
        var velocity = rig.Body.Velocity;
        rig.Camera.RestCar();
        rig.Camera.CarAccelForward(1f);
        rig.Camera.CarSteer(1f);
        rig.Camera.CarHandBrake(true);
        rig.Camera.CarShift(true);
        Assert.Equal((0f, 0f, 0f), (rig.Camera.restTime, rig.Car.accelFwd, rig.Car.steerAmount));
        Assert.Equal(velocity, rig.Body.Velocity);

        // The same key works once the camera has its vehicle.
        rig.Camera.Init();
        rig.Input.HoldKey(Key.R);
        rig.Game.Frame();
        Assert.Equal(2, rig.Builds);
    }

    public enum Box { Automatic, Manual }

    [Theory]
    // gearbox, neutral, gear, speed, rpm -> speed text, gear text, colour, needle angle
    [InlineData(Box.Automatic, false, 1, 1.0f, 0f, "1", "N", "white", -175f)]
    [InlineData(Box.Automatic, false, 0, 0.6f, 0f, "0", "N", "white", -175f)]
    [InlineData(Box.Automatic, false, 0, 1.01f, 900f, "1", "R", "red", -130f)]
    [InlineData(Box.Automatic, false, 3, 59.9f, 5200f, "59", "3", "green", 85f)]
    [InlineData(Box.Automatic, false, 2, 120f, 5300f, "120", "2", "green", 90f)]
    [InlineData(Box.Manual, true, 0, 0f, 800f, "0", "N", "white", -135f)]
    [InlineData(Box.Manual, true, 0, 140.5f, 9000f, "140", "N", "white", 90f)]
    [InlineData(Box.Manual, false, 0, 0.5f, 0f, "0", "R", "red", -175f)]
    [InlineData(Box.Manual, false, 4, 0f, 2500f, "0", "4", "green", -50f)]
    public void The_dashboard_shows_speed_gear_and_revs(Box box, bool neutral, int gear, float speed, float rpm,
        string speedText, string gearText, string colour, float needle)
    {
        using var rig = new Rig();
        rig.Camera.Init();
        rig.Game.Frame();
        rig.Freeze();
        var car = rig.Car;
        car.carSetting.automaticGear = box == Box.Automatic;
        car.NeutralGear = neutral;
        car.currentGear = gear;
        car.speed = speed;
        car.motorRPM = rpm;
        rig.Game.Frame();

        var refs = car.carRefs;
        Assert.Equal(speedText, refs.speedText!.Content);
        Assert.Equal(gearText, refs.gearText!.Content);
        var expected = colour switch { "white" => Color.White, "red" => Color.Red, _ => Color.Green };
        Assert.Equal(expected, refs.gearText.Color);
        Assert.Equal(gear, rig.Camera.gearst);
        Assert.Equal(needle, rig.Camera.thisAngle, 3);
        // The needle turns about its own z only; its other angles stay as they were.
        var e = refs.rpmNeedle!.LocalEulerDegrees;
        Assert.Equal(((needle % 360f) + 360f) % 360f, e.Z, 1);
        Assert.True(e.X is < 0.01f or > 359.99f && e.Y is < 0.01f or > 359.99f, $"needle tilted: {e}");
    }

    [Fact]
    public void The_camera_sits_at_the_first_view_turns_toward_it_and_widens_with_speed()
    {
        using var rig = new Rig();
        rig.Camera.Init();
        rig.Game.Frame();
        rig.Freeze();
        var cam = rig.Camera.Node;
        var view = rig.Car.carSetting.cameraSwitchView[0];
        Assert.True(Vector3.Distance(view.Position, cam.Position) < 1e-3f);
        // One frame of 0.02 s blends a fifth of the way: not yet there, but on the way.
        float first = Quaternion.Dot(cam.Rotation, view.Rotation);
        Assert.True(MathF.Abs(first) < 0.9999f, "the camera snapped to the view");
        rig.Game.Frames(100);
        Assert.True(MathF.Abs(Quaternion.Dot(cam.Rotation, view.Rotation)) > 0.99999f);

        foreach (var (speed, fov) in new[] { (0f, 85f), (59.9f, 90.99f), (249f, 109.9f), (400f, 110f) })
        {
            rig.Car.speed = speed;
            rig.Game.Frame();
            Assert.Equal(fov, rig.Lens.FieldOfView, 3);
        }
    }

    [Fact]
    public void RestCar_twice_within_two_seconds_acts_once()
    {
        using var rig = new Rig();
        rig.Camera.Init();
        rig.Game.Frames(50);

        // The push is 500000 N for one 0.02 s step: over 8 m/s up for the 1200 kg buggy.
        float Lift()
        {
            float before = rig.Body.Velocity.Y;
            rig.Game.Frame();
            return rig.Body.Velocity.Y - before;
        }

        // Without gravity the pushed buggy rises steadily, so any later push shows plainly.
        rig.Body.UsesGravity = false;
        rig.Camera.RestCar();
        Assert.True(Lift() > 5f);
        rig.Game.Frames(93); // 1.88 s after the first call
        rig.Camera.RestCar();
        Assert.True(Lift() < 1f, "a second call within the cool-down pushed again");
        Assert.True(rig.Camera.restTime > 0f);

        rig.Game.Frames(10);
        Assert.Equal(0f, rig.Camera.restTime);
        rig.Camera.RestCar();
        Assert.True(Lift() > 5f, "the hook did not work again after the cool-down");
    }
}
