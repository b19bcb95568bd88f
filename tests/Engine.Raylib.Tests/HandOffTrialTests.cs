using Mudlark.Engine.Raylib.Native;

namespace Mudlark.Engine.Raylib.Tests;

public sealed class HandOffTrialTests
{
    /// <summary>Runs whole periods whose frames last <paramref name="onMs"/> handing over and <paramref name="offMs"/> not.</summary>
    private static (bool afterFirst, bool afterSecond, int offFramesInTrial) Run(double onMs, double offMs, double secondOnMs, double secondOffMs)
    {
        var trial = new HandOffTrial();
        double last = 0;
        int offInTrial = 0;
        bool afterFirst = false;
        for (int f = 0; f < 2 * HandOffTrial.Period; f++)
        {
            trial.FrameStarted(last);
            bool second = f >= HandOffTrial.Period;
            if (f == HandOffTrial.Period) afterFirst = trial.HandsOver;
            if (!second && f >= HandOffTrial.Period - HandOffTrial.TrialFrames && !trial.HandsOver) offInTrial++;
            last = trial.HandsOver ? (second ? secondOnMs : onMs) : (second ? secondOffMs : offMs);
        }
        trial.FrameStarted(last);
        return (afterFirst, trial.HandsOver, offInTrial);
    }

    [Theory]
    [InlineData(10.0, 8.0, 10.0, 8.0, false, false)]   // a loaded machine: handing over costs, so it stops
    [InlineData(8.0, 10.0, 8.0, 10.0, true, true)]     // a quiet one: it pays, so it stays
    [InlineData(10.0, 8.0, 8.0, 10.0, false, true)]    // the load goes: the next trial takes it up again
    [InlineData(10.0, 9.9, 10.0, 9.9, true, true)]     // 1 % is within the noise: the way in use stays
    public void Frames_hand_over_the_way_the_last_trial_found_faster(double onMs, double offMs, double secondOnMs, double secondOffMs,
        bool afterFirst, bool afterSecond)
    {
        var (first, second, offInTrial) = Run(onMs, offMs, secondOnMs, secondOffMs);
        Assert.Equal(afterFirst, first);
        Assert.Equal(afterSecond, second);
        Assert.Equal(HandOffTrial.TrialFrames / 2, offInTrial);
    }
}
