using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class WheelSetupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_wheel_gets_a_collider_set_from_the_settings_by_its_place_front_right_first(bool automatic)
    {
        using var rig = BuggyRig.Create(car =>
        {
            car.carWheels.setting.FrontWheelsRadius = 0.37f;
            car.carWheels.setting.BackWheelsRadius = 0.43f;
            car.carWheels.wheels.frontWheelDrive = false;
            car.carSetting.automaticGear = automatic;
        });
        var car = rig.Car;
        var w = car.carWheels.wheels;

        Assert.Equal([w.frontRight, w.frontLeft, w.backRight, w.backLeft], car._wheels.Select(r => r.wheel));
        Assert.Equal([w.frontRightAxle, w.frontLeftAxle, w.backRightAxle, w.backLeftAxle], car._wheels.Select(r => r.axle));
        Assert.Equal([25f, 25f, 0f, 0f], car._wheels.Select(r => r.maxSteer));
        Assert.Equal([false, false, true, true], car._wheels.Select(r => r.drive));
        Assert.Equal([0.37f, 0.37f, 0.43f, 0.43f], car._wheels.Select(r => r.collider.Radius));
        // An automatic box starts engaged in gear 0, a manual one in neutral.
        Assert.Equal((0, !automatic), (car.currentGear, car.NeutralGear));

        for (int i = 0; i < car._wheels.Length; i++)
        {
            var r = car._wheels[i];
            var c = r.collider;
            Assert.Same(car.Node, c.Node.Parent);
            Assert.Equal(r.startPos, c.Node.LocalPosition);
            Assert.Equal(r.startPos.Y, r.pos_y);
            // The template's travel, springs and bump stop; the settings pass them on unchanged.
            Assert.Equal(BuggyTuning.Travel, c.SuspensionTravel);
            Assert.Equal((BuggyTuning.Spring, BuggyTuning.Damper), (c.Suspension.Stiffness, c.Suspension.Damping));
            Assert.Equal((BuggyTuning.BumpStopLength, BuggyTuning.BumpStopForce), (c.Suspension.BumpStopLength, c.Suspension.BumpStopForce));
            // The back tyres bite harder sideways than the fronts; the traction control meters every wheel's drive.
            Assert.Equal(i < 2 ? BuggyTuning.Tyres : BuggyTuning.BackTyres, c.Calibration);
            Assert.Equal(BuggyTuning.TractionSlip, c.TractionSlip);
            Assert.Equal(1000f, c.Mass);
            Assert.Equal((2f, 20f, 5000f), (c.RollGrip.ExtremumSlip, c.RollGrip.AsymptoteSlip, c.RollGrip.AsymptoteValue));
            Assert.Equal((2f, 7500f), (c.SideGrip.AsymptoteSlip, c.SideGrip.AsymptoteValue));
        }

        // Only the back axle is driven: its differential, and no centre coupling to an undriven front.
        var tie = Assert.Single(rig.Body.SpinCouplings);
        Assert.Equal([car._wheels[2].collider], tie.First);
        Assert.Equal([car._wheels[3].collider], tie.Second);
        Assert.Equal(BuggyTuning.AxleLockTorque, tie.LockTorque);
    }
}
