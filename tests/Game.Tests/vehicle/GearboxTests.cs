/*
 * Checks BuggyControl's gear changes, made by the PageUp and PageDown keys or by direct calls to
 * ShiftUp and ShiftDown. Reverse and neutral both have currentGear 0 and only NeutralGear tells
 * them apart; first gear is 1. An up-shift blocks further shifts for about a second and a
 * down-shift for about a tenth, so the tests idle between shifts to make sure that a refusal comes
 * from the rule under test and not from the delay.
 */
using Mudlark.Engine.Input;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class GearboxTests
{
    [Fact]
    public void Manual_gear_keys_walk_reverse_neutral_first_and_back()
    {
        using var rig = BuggyRig.Create(car =>
        {
            car.carSetting.automaticGear = false;
            car.activeControl = true;
        });
        var car = rig.Car;
        Assert.True(car.NeutralGear);
        Assert.Equal(0, car.currentGear);

        rig.Tap(Key.PageDown); // neutral -> reverse
        Assert.False(car.NeutralGear);
        Assert.Equal(0, car.currentGear);
        // Outlasts the delay of the down-shift, so the next tap is ignored because reverse is the
        // lowest position.
        rig.Idle(0.2f);
        rig.Tap(Key.PageDown); // reverse is the bottom: nothing
        Assert.False(car.NeutralGear);
        Assert.Equal(0, car.currentGear);

        rig.Tap(Key.PageUp); // reverse -> neutral
        Assert.True(car.NeutralGear);
        rig.Tap(Key.PageUp); // within a second of the up-shift: ignored
        Assert.True(car.NeutralGear);
        rig.Idle(1.05f);
        rig.Tap(Key.PageUp); // neutral -> first
        Assert.False(car.NeutralGear);
        Assert.Equal(1, car.currentGear);

        rig.Idle(1.05f);
        rig.Tap(Key.PageDown); // first -> neutral
        Assert.True(car.NeutralGear);
        Assert.Equal(0, car.currentGear);
        rig.Idle(0.2f);
        rig.Tap(Key.PageDown); // neutral -> reverse
        Assert.False(car.NeutralGear);
        Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void A_manual_box_refuses_reverse_above_a_walking_pace_with_the_switch_sound_and_takes_it_at_rest()
    {
        using var rig = BuggyRig.Create(car => car.carSetting.automaticGear = false);
        var car = rig.Car;
        rig.Idle(1.5f);
        rig.Tap(Key.PageUp); // neutral -> first
        rig.Input.HoldKey(Key.W);
        rig.RunUntil(() => car.speed > 15f, seconds: 6f);
        rig.Input.ReleaseKey(Key.W);
        rig.Tap(Key.PageDown); // first -> neutral
        Assert.True(car.NeutralGear);
        rig.Idle(0.2f);
        Assert.True(car.speed > BuggyControl.ReverseEngageSpeed);
        // Silences the click of the earlier shifts, so the sound heard after the next tap can only
        // come from the refusal.
        car.carSounds.switchGear!.Stop();
        rig.Tap(Key.PageDown); // refused
        Assert.True(car.NeutralGear);
        Assert.True(car.carSounds.switchGear.IsPlaying);

        // Nothing is held, so the buggy rolls to rest in neutral; the same key that was refused
        // must then work.
        rig.RunUntil(() => car.speed < 1f, seconds: 10f);
        rig.Tap(Key.PageDown); // at rest: neutral -> reverse
        Assert.False(car.NeutralGear);
        Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void Gear_keys_do_nothing_for_an_automatic_or_an_inactive_vehicle()
    {
        using var automatic = BuggyRig.Create(car => car.activeControl = true);
        automatic.Tap(Key.PageUp);
        Assert.Equal(0, automatic.Car.currentGear);

        // A manual box this time, so the inactive vehicle is the only reason left for the key to
        // do nothing.
        using var parked = BuggyRig.Create(car =>
        {
            car.carSetting.automaticGear = false;
            car.activeControl = false;
        });
        parked.Tap(Key.PageUp);
        Assert.True(parked.Car.NeutralGear);
    }

    /// <summary>
    /// The waits lie on either side of the two delays, 1 s after an up-shift and 0.1 s after a
    /// down-shift. The second shift is an up-shift in all four rows, so the delay depends on the
    /// shift that came before.
    /// </summary>
    [Theory]
    [InlineData(true, 0.95f, false)]
    [InlineData(true, 1.05f, true)]
    [InlineData(false, 0.06f, false)]
    [InlineData(false, 0.14f, true)]
    public void A_shift_inside_the_delay_of_the_last_one_is_ignored_silently(bool firstUp, float wait, bool accepted)
    {
        // A manual box, so the automatic rules do not shift on their own meanwhile.
        using var rig = BuggyRig.Create(car => car.carSetting.automaticGear = false);
        var car = rig.Car;
        // Leaves room on both sides: after the first shift the gear is 4 or 2, and the box goes up
        // to 5, so the second shift cannot be refused for lack of gears.
        car.currentGear = 3;
        if (firstUp) car.ShiftUp();
        else car.ShiftDown();
        int gear = car.currentGear;
        var click = car.carSounds.switchGear!;
        click.Stop();

        rig.Idle(wait);
        car.ShiftUp();

        Assert.Equal(accepted ? gear + 1 : gear, car.currentGear);
        Assert.Equal(accepted, click.IsPlaying);
    }

    [Fact]
    public void Shifts_set_the_after_shift_timer_and_stop_at_the_ends_of_the_box()
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var car = rig.Car;
        car.currentGear = car.carSetting.gears.Length - 1;
        car.ShiftUp();
        Assert.Equal(5, car.currentGear);

        // Taken with no wait, so the refused up-shift at the top did not hold it back.
        car.ShiftDown();
        Assert.Equal(4, car.currentGear);
        // Read before any step runs, while the timer still has its starting value.
        Assert.Equal(2f, car.shiftTime);

        rig.Idle(0.2f);
        car.currentGear = 0;
        car.ShiftDown();
        Assert.Equal(0, car.currentGear);
    }
}
