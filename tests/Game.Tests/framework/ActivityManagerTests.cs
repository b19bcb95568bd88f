/*
 * Follows activities through their life cycle over the GameEvents bus: a prepare request makes the
 * manager prepare and start its registered activity of that class, and later messages satisfy and
 * complete it. Most tests build a small node tree in a FrameworkRig, call Init to register the
 * activities, publish messages, and compare the rig's message log, CurrentActivity and the
 * activities' flags. The bus is static and shared, so these tests belong to a named collection.
 * Errors that a test provokes are announced with ExpectError beforehand.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Game.Framework;
using Mudlark.Platform.Messaging;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Tests.Framework;

[Collection(GameEventsCollection.Name)]
public sealed class ActivityManagerTests
{
    [Fact]
    public void The_bus_is_off_until_Init_drops_what_is_published_meanwhile_and_a_new_bus_starts_with_no_subscribers()
    {
        GameEvents.Discard();
        Assert.False(GameEvents.IsInitialized);
        Assert.Null(Receive<ActivityStart>());
        // Publishing with no bus must not throw. The null activity does no harm, as the handler
        // below merely counts.
        Publish(new ActivityStart(null!));

        GameEvents.Init();
        Assert.True(GameEvents.IsInitialized);
        int heard = 0;
        Receive<ActivityStart>()!.Handle(_ => heard++);
        Publish(new ActivityStart(null!));
        // A second Init replaces the bus and its subscribers. Of the three messages published,
        // just the middle one finds the handler, so heard stays at 1.
        GameEvents.Init();
        Publish(new ActivityStart(null!));
        Assert.Equal(1, heard);

        GameEvents.Discard();
        // Discarding twice must be harmless.
        GameEvents.Discard();
        Assert.False(GameEvents.IsInitialized);
    }

    [Fact]
    public void A_whole_run_prepares_starts_satisfies_and_completes_the_registered_activity_in_message_order()
    {
        Chore chore = null!;
        using var rig = new FrameworkRig(root => chore = FrameworkRig.Add<Chore>(root, "Chore"));
        rig.Init();
        Assert.False(chore.IsPrepared || chore.IsActive || chore.IsSatisfied);

        // Any instance of the class names the kind: the registered one is prepared.
        var stranger = new Node("Stranger").Add<Chore>();
        Publish(new ActivityPrepare(stranger));
        // The request carries the stranger, but the messages that follow carry the registered
        // Chore. They are all there as soon as Publish returns, with no frame in between.
        Assert.Equal(["prepare Stranger", "prepared Chore", "start Chore"], rig.Messages);
        Assert.Equal(1, chore.PreparedMoments);
        Assert.True(chore.IsPrepared && chore.IsActive && !chore.IsSatisfied);
        Assert.Same(chore, rig.Manager.CurrentActivity);
        Assert.False(stranger.IsPrepared);

        Publish(new ActivitySatisfied(chore));
        Assert.True(chore.IsSatisfied);
        Publish(new ActivityComplete(chore));
        // Completion clears all three flags, so the activity is back in its state from before the
        // request.
        Assert.False(chore.IsPrepared || chore.IsActive || chore.IsSatisfied);
        Assert.Null(rig.Manager.CurrentActivity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_while_an_activity_is_current_is_refused_unless_the_manager_allows_it(bool allowed)
    {
        Chore chore = null!;
        Errand errand = null!;
        using var rig = new FrameworkRig(root =>
        {
            chore = FrameworkRig.Add<Chore>(root, "Chore");
            errand = FrameworkRig.Add<Errand>(root, "Errand");
        });
        rig.Manager.canPrepareWhileActive = allowed;
        rig.Init();
        Publish(new ActivityPrepare(chore));
        // Forgets the first activity's messages, so the comparisons below see the second request
        // alone.
        rig.Messages.Clear();
        if (!allowed) rig.Game.ExpectError(ActivityManager.BusyError);

        Publish(new ActivityPrepare(errand));

        if (allowed)
        {
            Assert.Equal(["prepare Errand", "prepared Errand", "start Errand"], rig.Messages);
            Assert.Same(errand, rig.Manager.CurrentActivity);
        }
        else
        {
            // The request itself is still logged, since it was published; the refusal shows in
            // nothing following it.
            Assert.Equal(["prepare Errand"], rig.Messages);
            Assert.Same(chore, rig.Manager.CurrentActivity);
            Assert.False(errand.IsPrepared);
        }
    }

    [Fact]
    public void An_unregistered_kind_is_refused_with_its_error_text_and_nothing_is_published()
    {
        using var rig = new FrameworkRig(root => FrameworkRig.Add<Chore>(root, "Chore"));
        rig.Init();
        // The outsider's node is not under the rig's root, and no Errand is registered there.
        var outsider = new Node("Outsider").Add<Errand>();
        rig.Game.ExpectError("UnregisteredActivity Error");

        Publish(new ActivityPrepare(outsider));

        Assert.Equal(["prepare Outsider"], rig.Messages);
        var error = Assert.Single(rig.Game.Errors);
        Assert.Equal(ActivityManager.UnregisteredError, error.Message);
        // The closing line break is part of the error text and has to stay.
        Assert.EndsWith("\n", error.Message);
        Assert.Null(rig.Manager.CurrentActivity);
    }

    [Fact]
    public void Registration_takes_active_nodes_in_hierarchy_order_and_the_class_lookups_match_exact_classes_only()
    {
        Chore first = null!, second = null!;
        BigChore big = null!;
        using var rig = new FrameworkRig(root =>
        {
            big = FrameworkRig.Add<BigChore>(root, "Big");
            var group = new Node("Group", root);
            first = FrameworkRig.Add<Chore>(group, "First");
            var off = new Node("Off", root);
            FrameworkRig.Add<Errand>(off, "Hidden Errand");
            // Switching off the parent is enough to keep the Errand beneath it from being
            // registered.
            off.SetActivation(false);
            second = FrameworkRig.Add<Chore>(root, "Second");
        });
        rig.Init();

        // Order is depth first: First sits inside Group, which comes before Second.
        Assert.Equal([big, first, second], rig.Manager.Activities!);
        // BigChore derives from Chore and stands earlier in the list, so a lookup that accepted
        // derived classes would return big here.
        Assert.Same(first, ActivityManager.GetActivityOfType<Chore>());
        Assert.Same(big, ActivityManager.GetActivityOfType<BigChore>());
        Assert.Null(ActivityManager.GetActivityOfType<Errand>());

        // The later one in the message still prepares the earlier one of its class; the derived class is its own kind.
        Publish(new ActivityPrepare(second));
        Assert.True(first.IsActive);
        Assert.False(second.IsPrepared || big.IsPrepared);
    }

    [Fact]
    public void Activities_are_initialised_once_and_a_completion_of_one_that_never_started_still_clears_the_current_one()
    {
        Chore chore = null!;
        Errand errand = null!;
        using var rig = new FrameworkRig(root =>
        {
            chore = FrameworkRig.Add<Chore>(root, "Chore");
            errand = FrameworkRig.Add<Errand>(root, "Errand");
        });
        rig.Init();
        // Repeats both initialisations on purpose. Had either subscribed the handlers again, the
        // request below would give two prepared moments and doubled messages.
        rig.Manager.InitializeActivities();
        chore.Init();

        Publish(new ActivityPrepare(chore));
        Assert.Equal(1, chore.PreparedMoments);
        Assert.Equal(["prepare Chore", "prepared Chore", "start Chore"], rig.Messages);

        // The manager clears its current activity without comparing it with the one in the
        // message.
        Publish(new ActivityComplete(errand));
        Assert.Null(rig.Manager.CurrentActivity);
        // Complete reacts to any activity's message while active.
        Assert.False(chore.IsActive);
    }

    [Fact]
    public void Once_an_activity_node_is_destroyed_its_handlers_are_silent_while_the_managers_go_on()
    {
        Chore gone = null!;
        Errand stays = null!;
        using var rig = new FrameworkRig(root =>
        {
            gone = FrameworkRig.Add<Chore>(root, "Gone");
            stays = FrameworkRig.Add<Errand>(root, "Stays");
        });
        rig.Init();
        Publish(new ActivityPrepare(gone));
        Node.Destroy(gone.Node);
        // A frame passes so that the destruction has taken effect before the next message.
        rig.Game.Frame();

        Publish(new ActivityComplete(gone));
        // The destroyed activity no longer hears its own completion, so its flag stays set, while
        // the manager's handler still clears CurrentActivity.
        Assert.True(gone.IsActive);
        Assert.Null(rig.Manager.CurrentActivity);

        Publish(new ActivityPrepare(stays));
        Assert.True(stays.IsActive);
        Assert.Same(stays, rig.Manager.CurrentActivity);
    }

    [Fact]
    public void Discarding_an_activity_only_warns()
    {
        Chore chore = null!;
        using var rig = new FrameworkRig(root => chore = FrameworkRig.Add<Chore>(root, "Chore"));
        rig.Init();
        chore.Discard();
        // Exactly one warning is expected, with the activity as its context so that the log line
        // can be traced to it.
        var line = Assert.Single(rig.Game.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("Activity Discard: Activity doesn't really need to be discarded.", line.Message);
        Assert.Same(chore, line.Context);
    }
}
