/*
 * Checks two properties of the engine's clock: real frame times are whole multiples of
 * GameTime.FrameTick that lose no time overall, and the time since a scene load does not depend on
 * what ran before it.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Runtime;

public sealed class GameTimeTests
{
    [Fact]
    public void Frames_on_the_clock_fall_on_its_grain_and_add_up_to_the_time_that_passed()
    {
        using var game = new HeadlessGame(deterministic: false);
        var engine = game.Engine;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        engine.RunFrame();
        double sum = 0;
        for (int i = 0; i < 40; i++)
        {
            // Sleeps of 0, 1 and 2 ms in turn make the frames uneven, so their true lengths do not
            // already fall on the grain.
            Thread.Sleep(i % 3);
            engine.RunFrame();
            double ticks = engine.Time.RealFrameSeconds / GameTime.FrameTick;
            Assert.Equal(Math.Floor(ticks), ticks);
            sum += engine.Time.RealFrameSeconds;
        }
        // What a frame leaves over carries to the next: the frames lose at most one grain, never a grain each.
        Assert.InRange(wall.Elapsed.TotalSeconds - sum, 0, 0.01);
    }

    [Fact]
    public void The_level_clock_counts_the_level_frames_alone_whatever_ran_before()
    {
        float LevelClock(int framesBefore)
        {
            using var game = new HeadlessGame().WithScene("Level", _ => new Node("Ground"));
            game.Frames(framesBefore, 0.0173f);
            game.Engine.Scenes.BeginLoad("Level");
            game.Frame(0.0173f);
            // Frame lengths cycle through seven values from 0.006 to 0.0426 seconds, the same in
            // each call, so only framesBefore differs.
            for (int i = 0; i < 500; i++) game.Frame(0.006f + i % 7 * 0.0061f);
            return game.Engine.Time.SinceSceneLoad;
        }
        // Comparing bits lets not even the last place differ. A clock that subtracted the load
        // time from a running total would round differently after 4321 frames than after 3.
        Assert.Equal(BitConverter.SingleToUInt32Bits(LevelClock(3)), BitConverter.SingleToUInt32Bits(LevelClock(4321)));
    }
}
