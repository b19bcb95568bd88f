using Mudlark.Proving;

namespace Mudlark.Game.Tests.Vehicle;

/// <summary>The proving ground's judge of the engine note through the gears.</summary>
public sealed class PitchByGearTests
{
    /// <summary>
    /// Each gear as four numbers: the gear, its first pitch, the lowest it glides to over the next 10 steps, and
    /// where it climbs to over the 20 steps after.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1f, 1f, 1f, 2.2f, 2f, 2.19f, 1.9f, 2.2f, 3f, 2.19f, 1.95f, 2.2f })]   // glides down after each shift, climbs again
    [InlineData(false, new[] { 1f, 1f, 1f, 2.2f, 2f, 2.19f, 2.19f, 2.4f })]                           // only the shift step's small dip, then straight up
    [InlineData(false, new[] { 1f, 1f, 1f, 2.2f, 2f, 2.19f, 2.17f, 2.4f })]                           // a dip too small to hear
    [InlineData(false, new[] { 1f, 3.55f, 3.55f, 3.55f, 2f, 3.55f, 3.55f, 3.55f })]                   // held at the rev cap by spinning wheels
    [InlineData(false, new[] { 1f, 1f, 1f, 2.2f, 2f, 2.19f, 1.9f, 1.9f })]                            // falls and never climbs in the last gear
    [InlineData(false, new[] { 1f, 1f, 1f, 2.2f })]                                                   // a single gear says nothing of shifts
    public void The_note_must_fall_after_each_upshift_and_climb_within_each_gear(bool rises, float[] gears)
    {
        var judge = new ProvingGround.PitchByGear();
        for (int g = 0; g < gears.Length; g += 4)
        {
            int gear = (int)gears[g];
            float first = gears[g + 1], low = gears[g + 2], end = gears[g + 3];
            for (int k = 0; k <= 10; k++) judge.Add(gear, first + (low - first) * k / 10f);
            for (int k = 1; k <= 20; k++) judge.Add(gear, low + (end - low) * k / 20f);
        }

        Assert.Equal(rises, judge.RisesInEveryGear);
    }
}
