/*
 * Checks how UI controllers follow activity messages on the event bus: which ones the manager
 * takes in, what reaches them and when their views show. Rig builds a scene of recording
 * controllers and activities and starts the activity manager, but leaves the UI manager alone. The
 * tests call that manager's Init themselves, publish messages or look controllers up, and compare
 * what was heard and which view nodes are active.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Game.Framework;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Tests.Framework;

[Collection(GameEventsCollection.Name)]
public sealed class ControllerTests
{
    private sealed class Ui
    {
        public UIControllerManager Manager = null!;
        public Tally Cleaning = null!, Untyped = null!, Offstage = null!;
        public Node CleaningView = null!, OffstageView = null!;
        public Chore Chore = null!;
        public Errand Plain = null!;
    }

    /// <summary>
    /// Controllers for the cleaning kind (with a view), for kind None (without one), and one on an inactive node;
    /// a cleaning chore and an errand of kind None to drive them.
    /// </summary>
    private static (FrameworkRig rig, Ui ui) Rig()
    {
        var ui = new Ui();
        var rig = new FrameworkRig(root =>
        {
            ui.Chore = FrameworkRig.Add<Chore>(root, "Chore");
            ui.Plain = FrameworkRig.Add<Errand>(root, "Plain", ActivityManager.ActivityType.None);
            ui.Manager = new Node("UI").Add<UIControllerManager>();
            ui.CleaningView = new Node("Cleaning View");
            var panel = ui.CleaningView.Add<Panel>();
            panel.Bind(ui.CleaningView);
            ui.Cleaning = new Node("Cleaning", ui.Manager.Node).Add<Tally>();
            ui.Cleaning.Configure(panel, FrameworkRig.Cleaning);
            ui.Untyped = new Node("Untyped", ui.Manager.Node).Add<Tally>();
            ui.Untyped.Configure(null, ActivityManager.ActivityType.None);
            var off = new Node("Off", ui.Manager.Node);
            ui.OffstageView = new Node("Offstage View");
            var offPanel = ui.OffstageView.Add<Panel>();
            offPanel.Bind(ui.OffstageView);
            ui.Offstage = off.Add<Tally>();
            ui.Offstage.Configure(offPanel, FrameworkRig.Cleaning);
            // Configured like Cleaning and then switched off before the manager's Init, so its
            // silence can come only from the inactive node, not from its kind or a missing view.
            off.SetActivation(false);
        });
        rig.Init();
        return (rig, ui);
    }

    [Fact]
    public void A_controller_shows_its_view_from_start_to_completion_and_hears_only_its_own_kind()
    {
        var (rig, ui) = Rig();
        using var _ = rig;
        ui.Manager.Init();
        // New nodes start active, so it is the manager's Init that hides this one.
        Assert.False(ui.CleaningView.IsActivated);

        // The test does not publish ActivityStart itself: the "start" that Cleaning hears follows
        // from this message.
        Publish(new ActivityPrepare(ui.Chore));
        Assert.True(ui.CleaningView.IsActivated);
        Publish(new ActivityProgress(ui.Chore, 0.5f));
        Publish(new ActivitySatisfied(ui.Chore));
        Publish(new ActivityComplete(ui.Chore));
        Assert.False(ui.CleaningView.IsActivated);
        Assert.Equal(["start", "progress 0.5", "satisfied", "complete"], ui.Cleaning.Heard);

        // None is a kind like any other, not a wildcard.
        Assert.Empty(ui.Untyped.Heard);
        Publish(new ActivityProgress(ui.Plain, 2f));
        Assert.Equal(["progress 2"], ui.Untyped.Heard);
        Assert.Equal(4, ui.Cleaning.Heard.Count);

        ui.Cleaning.ShowView(true);
        Assert.True(ui.CleaningView.IsActivated);
    }

    [Fact]
    public void A_controller_on_an_inactive_node_is_left_out_and_a_second_Init_subscribes_everything_again()
    {
        var (rig, ui) = Rig();
        using var _ = rig;
        ui.Manager.Init();
        Assert.Equal([ui.Cleaning, ui.Untyped], ui.Manager.Controllers);
        // Init hides the views of controllers it takes in, so a view still active shows that this
        // controller was passed over.
        Assert.True(ui.OffstageView.IsActivated);

        ui.Manager.Init();
        Publish(new ActivityProgress(ui.Chore, 1f));
        // One message gives two entries: the second Init adds a subscription beside the first
        // instead of replacing it.
        Assert.Equal(["progress 1", "progress 1"], ui.Cleaning.Heard);
        Assert.Empty(ui.Offstage.Heard);
        Assert.Equal(2, rig.Game.Entries.Count(e => e.Message == "UIControllerManager has been Init"));
    }

    [Fact]
    public void The_controller_lookup_matches_the_exact_class_only()
    {
        var (rig, ui) = Rig();
        using var _ = rig;
        ui.Manager.Init();
        Assert.Same(ui.Cleaning, UIControllerManager.GetControllerOfType<Tally>());
        Assert.Null(UIControllerManager.GetControllerOfType<DerivedTally>());
        ui.Manager.DestroySingleton();
        // The lookup depends on the manager singleton: once that is gone, a type found a moment
        // ago gives null, not an exception.
        Assert.Null(UIControllerManager.GetControllerOfType<Tally>());
    }
}
