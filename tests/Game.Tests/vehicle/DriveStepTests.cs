/*
 * Checks what BuggyControl computes in single physics steps: brake and motor torques, steering,
 * the engine speed limit, the boost reserve and the push on airborne wheels. Most tests build a
 * BuggyRig, set fields directly or move the stick's finger, run a known number of 0.02 s steps and
 * compare exact numbers. Two theories call static helpers of BuggyControl and need no rig. A stick
 * move may take a second step to reach the car, so some tests step twice before they read it.
 */
using System.Numerics;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class DriveStepTests
{
    [Fact]
    public void With_the_finger_off_the_back_wheels_brake_and_nothing_drives()
    {
        using var rig = BuggyRig.Create();
        var car = rig.Car;
        rig.Idle(0.5f);
        // Odd values that no rule would produce: finding them unchanged after the step proves that
        // releasing the stick brakes only the back pair and does not write to the front wheels.
        car._wheels[0].collider.BrakeTorque = 123f;
        car._wheels[1].collider.BrakeTorque = 456f;
        rig.Step();

        Assert.True(car.brake);
        Assert.Equal(0f, car.wantedRPM);
        Assert.Equal([123f, 456f, 8000f, 8000f], BrakeTorques(car));
        Assert.All(car._wheels, w => Assert.Equal(0f, w.collider.MotorTorque));
    }

    /// <summary>
    /// A rule that looked only at the side would give the same steering for all three pushes, so
    /// the narrow band of 0.02 around each push rules it out.
    /// </summary>
    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void Steering_follows_how_far_the_stick_is_pushed_not_only_its_side(float push)
    {
        using var rig = BuggyRig.Create();
        rig.Idle(0.5f);
        rig.Finger().Hold(new Vector2(push, 0f));
        rig.Idle(0.5f);
        Assert.InRange(rig.Car.steer, push - 0.02f, push + 0.02f);
    }

    [Fact]
    public void Pulling_back_in_first_brakes_drops_to_reverse_and_then_backs_up()
    {
        using var rig = BuggyRig.Create();
        var car = rig.Car;
        var finger = rig.Finger();
        rig.Idle(0.5f);
        finger.Hold(new Vector2(0f, 1f));
        rig.RunUntil(() => car.speed > 12f, seconds: 6f);
        // The pull must begin in first gear, since the throttle value and the four-wheel braking
        // checked next belong to that gear.
        Assert.Equal(1, car.currentGear);

        finger.Hold(new Vector2(0f, -1f));
        rig.Step();
        rig.Step();
        Assert.Equal(-0.5f, car.accel);
        Assert.Equal([8000f, 8000f, 8000f, 8000f], BrakeTorques(car));

        rig.RunUntil(() => car.currentGear == 0, seconds: 6f);
        Assert.True(car.speed < 5f);
        rig.RunUntil(() => Vector3.Dot(rig.Body.Velocity, car.Node.Forward) < -1f, seconds: 6f);
        // The finger has not moved, yet the throttle has changed sign: the pull reads as -0.5
        // while it brakes in first and as 0.5 once it drives in reverse.
        Assert.Equal(0.5f, car.accel);
        Assert.True(car.Backward);
    }

    /// <summary>
    /// The step first scales the speed by 0.95 and then compares it with 5500. From 5700 that gives
    /// 5415, which is under the limit and is kept.
    /// </summary>
    [Theory]
    [InlineData(5800f, 5200f)] // 0.95 x 5800 passes 5500: capped at 5200, not 5500
    [InlineData(5700f, 5415f)]
    public void Engine_speed_never_stays_above_5500(float before, float after)
    {
        using var rig = BuggyRig.Create();
        var car = rig.Car;
        rig.Idle(1f);
        car.motorRPM = before;
        rig.Step();
        Assert.Equal(after, car.motorRPM, 0);
    }

    /// <summary>
    /// The band is the speed divided by 250, rounded down and held within 0 to 21. So 1999 gives 7,
    /// 5250 gives exactly 21 and 9000 would give 36 but is capped. Negative and NaN speeds must
    /// land on 0, as the band indexes a table.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-300f, 0)]
    [InlineData(1999f, 7)]
    [InlineData(5250f, 21)]
    [InlineData(9000f, 21)]
    [InlineData(float.NaN, 0)]
    public void Efficiency_band_stays_inside_the_table(float rpm, int band) =>
        Assert.Equal(band, BuggyControl.EfficiencyBand(rpm, 250f, 22));

    [Theory]
    [InlineData(1.5f, 7f / 1.5f)]
    [InlineData(0.0002f, 35000f)] // the first blend from rest toward 0.01: no floor below a real slip
    [InlineData(0f, 700f)] // a front wheel whose slip was never updated: finite
    public void Tyre_stiffness_is_the_base_over_the_slip_sum(float slipSum, float expected) =>
        Assert.Equal(expected, BuggyControl.TyreStiffness(7f, slipSum), 2);

    [Fact]
    public void Boost_drains_40_per_second_and_refills_20_per_second_in_touch_mode()
    {
        using var rig = BuggyRig.Create(car =>
        {
            car.controlMode = ControlMode.touch;
            car.carSetting.automaticGear = false;
        });
        var car = rig.Car;
        car.currentGear = 2;
        car.shift = true;
        // Rewrites the velocity before each step, so drag and the boost's own push cannot move the
        // speed away from the range where the boost works.
        void Cruise(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                rig.Body.Velocity = car.Node.Forward * 20f; // 54 speed units
                rig.Step();
            }
        }

        Cruise(1); // arms on the first pass, boosts on the other three
        float start = car.powerShift;
        Cruise(10);
        // 40 per second over a 0.02 s step is 0.8.
        Assert.Equal(start - 10 * 0.8f, car.powerShift, 3);
        Assert.Equal(car.carSetting.shiftPower, car.curTorque);
        Assert.True(car.carSounds.nitro!.IsPlaying);
        Assert.True(car.carParticles.shiftParticle1!.Emission.PerSecond > 20f);

        int steps = 0;
        // Runs until the empty reserve clears shifmotor; the cap of 500 turns a reserve that never
        // empties into a failed range check instead of a hang.
        while (car.shifmotor && steps < 500)
        {
            Cruise(1);
            steps++;
        }
        // The first step burned three passes of 0.2 and the next ten burned 8, leaving 91.4. At
        // 0.8 a step that takes 115 steps.
        Assert.InRange(steps, 114, 116); // a full reserve (100) lasts 2.5 s
        Assert.Equal(car.carSetting.carPower, car.curTorque);

        float empty = car.powerShift; // refilling may already have begun within the last step
        Assert.InRange(empty, 0f, 0.3f);
        car.shift = false;
        Cruise(125); // and refills from empty in 5 s
        // 125 steps are 2.5 s, and at 20 per second that returns 50.
        Assert.Equal(empty + 50f, car.powerShift, 2);
        Assert.True(car.shifmotor);
    }

    [Fact]
    public void Without_a_driven_axle_the_stick_gives_no_throttle_and_no_steering()
    {
        using var rig = BuggyRig.Create(car =>
        {
            car.carWheels.wheels.frontWheelDrive = false;
            car.carWheels.wheels.backWheelDrive = false;
        });
        var car = rig.Car;
        rig.Idle(0.5f);
        rig.Finger().Hold(Vector2.Normalize(new Vector2(1f, 1f)));
        rig.Idle(1f);

        // Shows that the press did arrive, so the zeros below come from the missing axles and not
        // from a stick that heard nothing.
        Assert.True(car._touching);
        Assert.Equal(0f, car.accel);
        Assert.Equal(0f, car.steer);
        Assert.All(car._wheels, w => Assert.Equal(0f, w.collider.MotorTorque));
    }

    [Fact]
    public void A_double_tap_leaves_the_vehicle_braking_while_it_still_steers()
    {
        using var rig = BuggyRig.Create();
        var car = rig.Car;
        var finger = rig.Finger();
        rig.Idle(0.5f);
        finger.Hold(new Vector2(0f, 1f));
        rig.Step();
        Assert.True(car._touching);
        finger.Lift();
        rig.Step();
        Assert.False(car._touching);

        finger.Hold(new Vector2(1f, 0f)); // 0.04 s after the last press: a double tap
        rig.Idle(0.3f);

        // The second press is not taken as a touch, so the car keeps braking as if released, while
        // the steering still follows the stick's position.
        Assert.False(car._touching);
        Assert.True(car.brake);
        Assert.Equal(0f, car.accel);
        Assert.True(car.steer > 0.9f);
    }

    [Fact]
    public void Each_wheel_in_the_air_pushes_the_body_down_with_5000()
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var body = rig.Body;
        body.Node.Position += new Vector3(0f, 40f, 0f);
        body.Velocity = Vector3.Zero;
        // This step comes before the first reading, so the average covers only steps that began
        // with the buggy already high in the air.
        rig.Step();
        float v0 = body.Velocity.Y;
        rig.Idle(0.2f);
        float perStep = (body.Velocity.Y - v0) / 10f;

        // Gravity plus four pushes of 5000 shared over the mass, for one step. A 1000 kg body
        // would gain -(9.81 + 20) * 0.02, about -0.6. The value is negative, so the factor 1.03
        // gives the lower bound.
        float expected = -(9.81f + 4 * 5000f / body.Mass) * 0.02f;
        Assert.InRange(perStep, expected * 1.03f, expected * 0.97f);
    }

    /// <summary>
    /// Follows the order of _wheels, with the front pair first and the back pair at indexes 2 and
    /// 3.
    /// </summary>
    private static float[] BrakeTorques(BuggyControl car) => Array.ConvertAll(car._wheels, w => w.collider.BrakeTorque);
}
