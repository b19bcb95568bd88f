using Mudlark.Engine.Input;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Input;

/// <summary>Key presses are counted between polls, so quick taps on a slow frame are not lost.</summary>
public class KeyPressTests
{
    private static (HeadlessGame game, ScriptedInputSource keys) Rig()
    {
        var game = new HeadlessGame();
        var keys = new ScriptedInputSource();
        game.Engine.Input.Source = keys;
        game.Frame();
        return (game, keys);
    }

    [Fact]
    public void Two_taps_between_two_polls_both_count_though_the_key_is_never_held_at_a_poll()
    {
        var (game, keys) = Rig();
        using var _ = game;
        var input = game.Engine.Input;
        keys.TapKey(Key.R);
        keys.TapKey(Key.R);
        game.Frame();
        Assert.Equal(2, input.PressCount(Key.R));
        Assert.True(input.WasPressed(Key.R));
        Assert.False(input.IsHeld(Key.R));
        Assert.Equal(0, input.PressCount(Key.T));

        game.Frame();
        Assert.Equal(0, input.PressCount(Key.R));
        Assert.False(input.WasPressed(Key.R));
    }

    [Fact]
    public void A_held_key_counts_one_press_on_the_frame_it_goes_down_and_none_while_it_stays_down()
    {
        var (game, keys) = Rig();
        using var _ = game;
        var input = game.Engine.Input;
        keys.HoldKey(Key.M);
        var counts = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            game.Frame();
            counts.Add(input.PressCount(Key.M));
        }
        Assert.Equal([1, 0, 0], counts);
        Assert.True(input.IsHeld(Key.M));

        // A press the source reports on the frame the key turns held is that one press, not two.
        keys.ReleaseKey(Key.M);
        game.Frame();
        keys.HoldKey(Key.M);
        keys.TapKey(Key.M);
        game.Frame();
        Assert.Equal(1, input.PressCount(Key.M));
    }
}
