/*
 * Checks ToggleAction, WhenEnabled and WhenDisabled by adding handlers to their events and looking
 * at what was raised. The toggle cases collect the raised sides in a list, so order counts as well
 * as number. The delay case counts calls instead and moves time by hand, one frame of the
 * HeadlessGame after another. Each test creates its own game before its nodes and shares no state
 * with the others.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace QuarnLibrary.Tests.Behaviours;

public class ToggleAndEventTests
{
    [Fact]
    public void A_toggle_alternates_its_sides_and_can_be_set_or_switched_off()
    {
        using var game = new HeadlessGame();
        var raised = new List<string>();
        var toggle = new Node("Gate").Add<ToggleAction>();
        // toggleOn names the side the next call raises, not the side now in force: starting from
        // true, three calls give on, off, on.
        toggle.toggleOn = true;
        toggle.onEvents.AddHandler(() => raised.Add("on"));
        toggle.offEvents.AddHandler(() => raised.Add("off"));

        toggle.CallNextToggleableAction();
        toggle.CallNextToggleableAction();
        toggle.CallNextToggleableAction();
        Assert.Equal(["on", "off", "on"], raised);

        // On now: switching off raises off once, then nothing.
        toggle.CallOffActionIfOn();
        toggle.CallOffActionIfOn();
        Assert.Equal(["on", "off", "on", "off"], raised);
        // Raising off has set the flag back to true, so a further toggle would raise on.
        Assert.True(toggle.toggleOn);

        // Counted as on without raising anything: the next toggle turns it off.
        toggle.SetNextState(true);
        Assert.Equal(4, raised.Count);
        toggle.CallNextToggleableAction();
        Assert.Equal("off", raised[^1]);
    }

    [Fact]
    public void Switching_off_right_after_the_first_toggle_raises_off_and_leaves_the_next_toggle_on()
    {
        using var game = new HeadlessGame();
        var raised = new List<string>();
        var toggle = new Node("Gate").Add<ToggleAction>();
        toggle.toggleOn = true;
        toggle.onEvents.AddHandler(() => raised.Add("on"));
        toggle.offEvents.AddHandler(() => raised.Add("off"));

        toggle.CallNextToggleableAction();
        toggle.CallOffActionIfOn();

        Assert.Equal(["on", "off"], raised);
        Assert.True(toggle.toggleOn);
    }

    [Fact]
    public void Enabling_and_disabling_raise_their_events_after_the_delay()
    {
        using var game = new HeadlessGame();
        WhenEnabled? onEnable = null;
        WhenDisabled? onDisable = null;
        game.WithScene("S", _ =>
        {
            var node = new Node("Lamp");
            onEnable = node.Add<WhenEnabled>();
            // 0.5 and 0.25 are exact in binary, so two frames of 0.25 s add up to the delay
            // without rounding and the event falls due in the second.
            onEnable.delayTime = 0.5f;
            onDisable = node.Add<WhenDisabled>();
            onDisable.delayTime = 0.25f;
        }).Load("S");
        int enabled = 0, disabled = 0;
        // Adding the handlers after the load misses nothing, as no frame has run and the delay is
        // still to pass.
        onEnable!.enable.AddHandler(() => enabled++);
        onDisable!.disabled.AddHandler(() => disabled++);

        game.Frame(0.25f);
        Assert.Equal(0, enabled);
        game.Frame(0.25f);
        Assert.Equal(1, enabled);

        onDisable.Enabled = false;
        game.Frame(0.25f);
        Assert.Equal(1, disabled);


        // Every enabling schedules another call.
        onEnable.Enabled = false;
        onEnable.Enabled = true;
        // The new enabling waits its own full 0.5 s: the count is still 1 after this frame and 2
        // after the next.
        game.Frame(0.25f);
        Assert.Equal(1, enabled);
        game.Frame(0.25f);
        Assert.Equal(2, enabled);

        // Switching the node off disables it too: the event still comes.
        onDisable.Enabled = true;
        // The component had been off since the earlier step, so it was enabled again first;
        // otherwise switching the node off would disable nothing.
        onDisable.Node.SetActivation(false);
        game.Frame(0.25f);
        Assert.Equal(2, disabled);
    }
}
