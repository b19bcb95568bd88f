/*
 * Checks the wheel colliders of a four-wheeled test car on a known ground: settling, driving,
 * braking, sliding, traction control, coupled wheels and rolling resistance. Most tests place the
 * car, brake it for a while so the suspension comes to rest, set a speed or torque, and compare
 * the car's motion with a figure worked out by hand. A step is 0.02 s, so ten steps are the 0.2 s
 * that the decelerations are divided by. Torques stay in force until set again, so some loops step
 * without repeating them.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// World height of the car's origin when it rests on the flat part of the ground.
    /// </summary>
    private const float RestY = WheelTestGround.FlatHeight + WheelTestGround.RestHeightOfOrigin;

    [Fact]
    public void The_buggy_settles_with_a_middling_sag_and_stays_put_braked_on_a_25_degree_slope()
    {
        using var g = new WheelTestGround(trees: 0);
        // Dropped from 0.3 m above rest, so the springs have to catch it and settle within the 3 s
        // that follow.
        g.PlaceCar(new Vector3(0, RestY + 0.3f, -30), Quaternion.Identity);
        for (int i = 0; i < 150; i++) { g.Drive(0, 1000, 0); g.Step(); }
        Assert.InRange(g.MeanCompression() / WheelTestGround.Travel, 0.3f, 0.7f);
        Assert.All(g.Wheels, w => Assert.True(w.IsGrounded));

        float tan = MathF.Tan(25f * MathExtF.RadiansPerDegree);
        // Height of the ramp's surface under the car: the distance past its start times the slope.
        float z = 70f, y = WheelTestGround.FlatHeight + (z - WheelTestGround.RampStart) * tan;
        // RestY includes the flat ground's height, which is taken off again because y already
        // contains it. A negative turn about x raises the nose, matching the climb.
        g.PlaceCar(new Vector3(0, y + RestY - WheelTestGround.FlatHeight + 0.05f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * MathExtF.RadiansPerDegree));
        // Two seconds to settle come before the position is noted, so the sinking of the springs
        // is not taken for creep. The 500 steps after that are 10 s.
        for (int i = 0; i < 100; i++) { g.Drive(0, 1000, 0); g.Step(); }
        var start = g.Car.Node.Position;
        for (int i = 0; i < 500; i++) { g.Drive(0, 1000, 0); g.Step(); }
        Assert.True(Vector3.Distance(start, g.Car.Node.Position) < 0.05f);
    }

    [Fact]
    public void Motor_torque_rolls_the_car_forward_and_the_ground_hit_reports_the_terrain()
    {
        using var g = new WheelTestGround(trees: 0);
        g.PlaceCar(new Vector3(0, RestY, -300), Quaternion.Identity);
        // Half a second on the brakes lets the springs settle before the motor starts.
        for (int i = 0; i < 25; i++) { g.Drive(0, 1000, 0); g.Step(); }
        for (int i = 0; i < 100; i++) { g.Drive(800, 0, 0); g.Step(); }

        Assert.True(g.Car.Velocity.Z > 5f);
        Assert.True(Math.Abs(g.Car.Velocity.X) < 0.05f);
        var w = g.Wheels[0];
        Assert.True(w.Rpm > 0f);
        Assert.True(w.TryGetGroundContact(out var hit));
        Assert.IsType<TerrainCollider>(hit.Collider);
        Assert.Equal("street", hit.Collider.Tag);
        Assert.Equal(0f, hit.RollSlip, 0.05f);    // gripping: the solver holds the slip at nought
        Assert.Equal(0f, hit.SideSlip, 0.05f);
        Assert.Equal(WheelTestGround.FlatHeight, hit.Point.Y, 0.01f);
        w.GetWheelPose(out var centre, out _);
        // On flat ground the wheel's centre stands one radius above the surface.
        Assert.Equal(WheelTestGround.FlatHeight + WheelTestGround.Radius, centre.Y, 0.02f);

        // Ten times the earlier torque, more than the tyre's grip can pass to the ground.
        for (int i = 0; i < 10; i++) { g.Drive(8000, 0, 0); g.Step(); }
        w.TryGetGroundContact(out hit);
        Assert.True(hit.RollSlip < -1f, "too much torque spins the rim faster than the ground");
    }

    [Fact]
    public void A_locked_wheel_slides_at_its_curve_asymptote_and_the_car_keeps_straight()
    {
        using var g = new WheelTestGround(trees: 0);
        g.PlaceCar(new Vector3(0, RestY, -400), Quaternion.Identity);
        for (int i = 0; i < 50; i++) { g.Drive(0, 1000, 0); g.Step(); }
        // The car is thrown to 30 m/s after settling, so the run does not depend on how it would
        // have accelerated.
        g.Car.Velocity = new Vector3(0f, 0f, 30f);
        g.DriveSplitBrake(back: 8000f, front: 0f);
        // One step goes by before the speed is noted, so the moment in which the wheels lock is
        // left out of the measurement.
        g.Step();
        float v0 = g.Car.Velocity.Z;
        for (int i = 0; i < 10; i++) g.Step();
        float decel = (v0 - g.Car.Velocity.Z) / 0.2f;

        // The back wheels stand still, sliding at 30 m/s, past the asymptote: a locked tyre keeps 5000 / 5700 of its
        // peak (μ 0.88 of the ground's 1). With the drag (about 1.9 m/s² at 30 m/s) and the load the braking puts
        // on the back axle of this low box, that is about 9 m/s²; a tyre gripping at its peak would give over 10.
        Assert.All(g.Wheels.Skip(2), w => Assert.Equal(0f, w.Rpm, 1f));
        Assert.InRange(decel, 8f, 10f);
        Assert.True(Math.Abs(g.Car.Velocity.X) < 0.05f && Math.Abs(g.Car.AngularVelocity.Y) < 0.01f, "four tyres sliding along their path push it straight back");
    }

    [Fact]
    public void Traction_control_keeps_an_overdriven_tyre_near_its_peak_and_it_pulls_harder_than_a_spinning_one()
    {
        // The same launch twice, differing in the slip limit alone; an infinite limit amounts to
        // none.
        var (metered, ratio) = LaunchWithTorque(8000f, tractionSlip: 0.2f);
        var (spinning, spun) = LaunchWithTorque(8000f, tractionSlip: float.PositiveInfinity);

        Assert.True(spun > 1f, $"without it the torque spins the tyre away (slip ratio {spun})");
        // The limit is 0.2, and 0.05 is left for the tyre to overshoot it between steps.
        Assert.InRange(ratio, 0f, 0.25f);
        // On its peak rather than its sliding grip (5000 / 5700 of it) the tyre carries the car further.
        Assert.True(metered > spinning * 1.05f, $"{metered} m/s metered against {spinning} m/s spinning");
    }

    [Fact]
    public void Traction_control_keeps_a_driven_wheel_in_the_air_from_flaring_past_the_car_s_speed()
    {
        using var g = new WheelTestGround(trees: 0);
        // Without gravity and 20 m up, no wheel touches the ground, so nothing but the limit holds
        // the rims back.
        g.Car.UsesGravity = false;
        g.PlaceCar(new Vector3(0, RestY + 20f, -30), Quaternion.Identity);
        g.Car.Velocity = new Vector3(0f, 0f, 10f);
        // Two wheels of one car get the same torque, which makes the second the control for the
        // first.
        var (metered, free) = (g.Wheels[0], g.Wheels[1]);
        metered.TractionSlip = 0.2f;
        for (int i = 0; i < 25; i++)
        {
            // Called before the two torques are set, so that its zero drive does not replace them.
            g.Drive(0f, 0f, 0f);
            metered.MotorTorque = free.MotorTorque = 400f;
            g.Step();
        }

        // The rim may run a fifth ahead of the car (12 m/s at 10 m/s); the unmetered wheel flares far past it.
        static float Rim(WheelCollider w) => w.Rpm * MathF.Tau / 60f * WheelTestGround.Radius;
        // The limit lies at 10 × 1.2 = 12 m/s. The lower bound shows that the wheel is still
        // driven up towards it and not simply held at the car's speed.
        Assert.InRange(Rim(metered), 11f, 12.1f);
        Assert.True(Rim(free) > 15f, $"the free wheel's rim runs at {Rim(free)} m/s");
    }

    /// <summary>
    /// Launches the car from rest with one torque on the driven wheels for 1 s, and returns its
    /// final forward speed with the largest driving slip ratio seen on any wheel.
    /// </summary>
    private static (float Speed, float SlipRatio) LaunchWithTorque(float torque, float tractionSlip)
    {
        using var g = new WheelTestGround(trees: 0);
        g.PlaceCar(new Vector3(0, RestY, -300), Quaternion.Identity);
        foreach (var w in g.Wheels) w.TractionSlip = tractionSlip;
        for (int i = 0; i < 25; i++) { g.Drive(0, 1000, 0); g.Step(); }
        // Starting from 0 leaves out braking slip. Driving slip is negative in the hit, so it is
        // negated below to make the worst case the largest number.
        float worst = 0f;
        for (int i = 0; i < 50; i++)
        {
            g.Drive(torque, 0, 0);
            g.Step();
            // Wheels without ground contact have no slip to report and are passed over.
            foreach (var w in g.Wheels)
                if (w.TryGetGroundContact(out var hit)) worst = MathF.Max(worst, -hit.SlipRatio);
        }
        return (g.Car.Velocity.Z, worst);
    }

    /// <param name="lockTorque">The coupling's lock, N·m; 0 leaves the wheels free.</param>
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(100000f)]
    public void A_spin_coupling_shares_one_wheel_s_drive_with_its_partner_up_to_its_lock_and_keeps_the_total(float lockTorque)
    {
        using var g = new WheelTestGround(trees: 0);
        g.Car.UsesGravity = false;
        g.PlaceCar(new Vector3(0, RestY + 20f, -30), Quaternion.Identity);
        var (left, right) = (g.Wheels[1], g.Wheels[0]);
        // The viscosity is set so high that a small difference in spin already calls for the full
        // lock, which leaves the lock as the limit being tested.
        g.Car.SpinCouplings.Add(new SpinCoupling([left], [right], lockTorque, viscosity: 1e6f));
        const float torque = 400f, seconds = 0.2f;
        for (int i = 0; i < 10; i++)
        {
            g.Drive(0f, 0f, 0f);
            // One side alone is driven, so any spin of the other must have come through the
            // coupling. It is set after Drive, which has just zeroed the motors.
            left.MotorTorque = torque;
            g.Step();
        }

        // In the air only drive and bearings act: the spin the torque gave is kept, shared by the lock.
        float inertia = 0.5f * 50f * WheelTestGround.Radius * WheelTestGround.Radius;
        // Spin after a time is torque × seconds / inertia in radians per second; 60 / 2π turns it
        // into revolutions per minute. The inertia is that of a solid disc of 50 kg.
        float rpmPerTorque = seconds / inertia * 60f / MathF.Tau;
        // The partner can take at most half, as the two then turn equally fast and nothing more
        // flows. Of 400 N·m, a lock of 0 passes none, 100 leaves 300 and 100, and 100000 gives 200
        // each.
        float shared = MathF.Min(lockTorque, torque / 2f);
        Assert.Equal((torque - shared) * rpmPerTorque, left.Rpm, 0.03f * torque * rpmPerTorque);
        Assert.Equal(shared * rpmPerTorque, right.Rpm, 0.03f * torque * rpmPerTorque);
        // A wheel outside the coupling must stay still.
        Assert.Equal(0f, g.Wheels[2].Rpm, 0.01f);
    }

    [Fact]
    public void A_car_sliding_sideways_is_held_by_its_tyres_grip_across()
    {
        using var g = new WheelTestGround(trees: 0);
        g.PlaceCar(new Vector3(0, RestY, -300), Quaternion.Identity);
        for (int i = 0; i < 50; i++) { g.Drive(0, 1000, 0); g.Step(); }
        // All of the speed is across the car, so the slowing measured below is the work of the
        // tyres' side grip.
        g.Car.Velocity = new Vector3(6f, 0f, 0f);
        // The first step after the change of speed is kept out of the measurement.
        g.Step();
        float v0 = g.Car.Velocity.X;
        for (int i = 0; i < 10; i++) { g.Drive(0, 1000, 0); g.Step(); }

        // Four tyres sliding across at the ground's grip of 1 (a sliding tyre keeps 7500 / 8000 of it): about 9 m/s².
        Assert.InRange((v0 - g.Car.Velocity.X) / 0.2f, 7f, 10.5f);
    }

    [Fact]
    public void Half_the_ground_grip_halves_what_the_braked_tyres_can_take()
    {
        float full = BrakingDeceleration(grip: 1f), half = BrakingDeceleration(grip: 0.5f);
        // The ratio is compared rather than the two figures; it need not be exactly a half, since
        // air drag does not depend on the grip.
        Assert.InRange(half / full, 0.4f, 0.6f);
    }

    /// <summary>
    /// Measures how hard locked back wheels slow the car from 30 m/s on a ground of the given grip.
    /// Each call builds its own ground, so the grip of one run does not carry over into the next.
    /// </summary>
    private static float BrakingDeceleration(float grip)
    {
        using var g = new WheelTestGround(trees: 0);
        // Set before the car is placed, so the settling and the braking both happen on the same
        // grip.
        g.Scene.FindFirst<TerrainCollider>()!.Grip = grip;
        g.PlaceCar(new Vector3(0, RestY, -400), Quaternion.Identity);
        for (int i = 0; i < 50; i++) { g.Drive(0, 1000, 0); g.Step(); }
        g.Car.Velocity = new Vector3(0f, 0f, 30f);
        g.DriveSplitBrake(back: 8000f, front: 0f);
        g.Step();
        float v0 = g.Car.Velocity.Z;
        for (int i = 0; i < 10; i++) g.Step();
        return (v0 - g.Car.Velocity.Z) / 0.2f;
    }

    [Fact]
    public void A_soft_ground_slows_a_rolling_car_to_a_stop_and_never_pushes_it_back()
    {
        using var g = new WheelTestGround(trees: 0);
        g.Scene.FindFirst<TerrainCollider>()!.RollingResistance = 0.3f;
        g.PlaceCar(new Vector3(0, RestY, -400), Quaternion.Identity);
        for (int i = 0; i < 50; i++) { g.Drive(0, 1000, 0); g.Step(); }
        // Rolling starts at 10 m/s, and the next line releases the brakes that held the car while
        // it settled.
        g.SetSpeed(10f);
        g.Drive(0, 0, 0);
        // 25 steps are 0.5 s, the time the lost speed is divided by.
        for (int i = 0; i < 25; i++) g.Step();
        // Free wheels on a hard ground would barely slow; 0.3 of the load against the roll is about 3 m/s².
        Assert.InRange((10f - g.Car.Velocity.Z) / 0.5f, 2.2f, 3.6f);

        float slowest = float.MaxValue;
        // At about 3 m/s² the car stops within 3 s, so the rest of these 5 s shows it standing.
        // The lowest speed of all steps is kept, because a brief push backwards would be gone by
        // the end.
        for (int i = 0; i < 250; i++) { g.Step(); slowest = MathF.Min(slowest, g.Car.Velocity.Z); }
        Assert.True(slowest > -0.01f, $"pushed back at {slowest} m/s");
        Assert.True(g.Car.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// Runs the same probe twice in one process and compares the checksums, so even a difference in
    /// the last bit fails.
    /// </summary>
    [Fact]
    public void Deterministic_runs_repeat_bit_for_bit() =>
        Assert.Equal(PhysicsProbe.Checksum(), PhysicsProbe.Checksum());

    /// <summary>
    /// A stiffness of 1 leaves the curve's values unscaled. Halfway between the two slips,
    /// smoothstep gives 0.5, so 20000 falls by half of the 10000 difference to 15000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 20000f)]     // the extremum
    [InlineData(-1f, -20000f)]   // odd in slip
    [InlineData(1.5f, 15000f)]   // half way down: smoothstep gives the mean
    [InlineData(2f, 10000f)]     // the asymptote
    [InlineData(50f, 10000f)]    // flat beyond
    public void The_friction_curve_runs_through_its_points(float slip, float expected) =>
        Assert.Equal(expected, new GripCurve
        {
            ExtremumSlip = 1f, ExtremumValue = 20000f, AsymptoteSlip = 2f, AsymptoteValue = 10000f, Stiffness = 1f,
        }.Evaluate(slip), 1f);
}
