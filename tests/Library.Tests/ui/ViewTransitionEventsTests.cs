/*
 * Tests of a view's intro and outro events and of how they switch its node on and off. Rig loads a
 * scene with one view, records the events in a list and returns the game, which the calling test
 * must dispose. The tests then play a transition and step frames of fixed length to see when the
 * node changes.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace QuarnLibrary.Tests.UI;

public sealed class ViewTransitionEventsTests
{
    private static (HeadlessGame game, ViewTransitionEvents view, List<string> played) Rig(bool startActive)
    {
        // A fixed frame time turns frame counts into seconds: 5 frames are half a second, 7 are
        // 0.7.
        var game = new HeadlessGame { FrameTime = 0.1f };
        ViewTransitionEvents view = null!;
        var played = new List<string>();
        game.WithScene("S", _ =>
        {
            view = new Node("View").Add<ViewTransitionEvents>();
            view.intro.AddHandler(() => played.Add("intro"));
            view.outro.AddHandler(() => played.Add("outro"));
            view.Node.SetActivation(startActive);
        }).Load("S");
        return (game, view, played);
    }

    [Fact]
    public void The_intro_switches_the_node_on_and_the_outro_switches_it_off_once_its_delay_has_passed()
    {
        var (game, view, played) = Rig(startActive: false);
        using var _ = game;
        view.PlayIntro();
        Assert.True(view.Node.IsActivated);

        view.PlayOutro();
        game.Frames(5);
        Assert.True(view.Node.IsActivated);
        // The outro's delay ends between the fifth and the seventh frame, so the node stays on at
        // first and is off now.
        game.Frames(2);
        Assert.False(view.Node.IsActivated);
        Assert.Equal(["intro", "outro"], played);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_outro_leaves_the_node_as_it_is_when_told_to_stay_or_when_the_node_is_already_off(bool active, bool leaveEnabled)
    {
        var (game, view, played) = Rig(active);
        using var _ = game;
        view.leaveEnabledAfterOutro = leaveEnabled;
        // Comparing the count before and after shows that no delayed switch-off was even started,
        // not merely that it had no effect.
        int routines = game.Engine.Routines.Count;

        view.PlayOutro();
        Assert.Equal(routines, game.Engine.Routines.Count);
        game.Frames(10);
        Assert.Equal(active, view.Node.IsActivated);
        Assert.Equal(["outro"], played);
    }
}
