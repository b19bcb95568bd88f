/*
 * Checks message delivery by publishing small value messages to a MessageBus and comparing what
 * the handlers recorded with an exact expected result. Handlers append to a list local to the
 * test, so its order is the order of delivery. Two tests also run a HeadlessGame, one to collect
 * logged errors and one to destroy the node that a subscription is tied to.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Harness;
using Mudlark.Platform.Messaging;

namespace Mudlark.Platform.Tests;

/// <summary>The delivery contract the activity framework builds on, checked against the bus as built.</summary>
public sealed class MessageBusTests
{
    private readonly record struct Ping(int Value);

    private readonly record struct Pong(int Value);

    [Fact]
    public void Handlers_run_inside_publish_in_subscription_order_and_a_nested_publish_is_delivered_completely_first()
    {
        using var bus = new MessageBus();
        var heard = new List<string>();
        bus.Receive<Ping>().Handle(p =>
        {
            heard.Add($"first {p.Value}");
            if (p.Value == 1)
            {
                // Both nested publishes finish while Ping(1) is still in its first handler, so
                // "second 2" lands before "second 1". The check for value 1 keeps Ping(2) from
                // publishing again without end.
                bus.Publish(new Pong(10));
                bus.Publish(new Ping(2));
            }
        });
        bus.Receive<Pong>().Handle(p => heard.Add($"pong {p.Value}"));
        bus.Receive<Ping>().Handle(p => heard.Add($"second {p.Value}"));

        bus.Publish(new Ping(1));
        heard.Add("returned");

        Assert.Equal(["first 1", "pong 10", "first 2", "second 2", "second 1", "returned"], heard);
    }

    [Fact]
    public void A_message_nobody_listens_to_yet_is_not_kept_and_filters_and_disposed_subscriptions_hear_only_what_they_should()
    {
        using var bus = new MessageBus();
        var heard = new List<int>();
        bus.Publish(new Ping(1));
        var even = bus.Receive<Ping>().Filter(p => p.Value % 2 == 0).Handle(p => heard.Add(p.Value));
        // Negating the value tells a Pong from a Ping in the shared list: Pong(4) is recorded as
        // -4.
        bus.Receive<Pong>().Handle(p => heard.Add(-p.Value));
        bus.Publish(new Ping(2));
        bus.Publish(new Ping(3));
        bus.Publish(new Pong(4));
        // Ping(6) would pass the even filter, so only this disposal keeps 6 out of the list.
        even.Dispose();
        bus.Publish(new Ping(6));
        Assert.Equal([2, -4], heard);
    }

    private sealed class Listener : Component
    {
        public int Heard;

        public void Fail(Ping p)
        {
            Heard++;
            throw new InvalidOperationException($"bad ping {p.Value}");
        }
    }

    [Fact]
    public void A_handler_or_filter_that_throws_is_logged_with_its_owner_and_the_delivery_goes_on()
    {
        using var game = new HeadlessGame();
        game.ExpectError("bad ping");
        game.ExpectError("bad filter");
        using var bus = new MessageBus();
        var heard = new List<string>();
        var listener = new Node("Listener").Add<Listener>();
        bus.Receive<Ping>().Handle(p => heard.Add($"before {p.Value}"));
        // The method group's delegate has the listener as its target, the same object the last
        // assertion expects as the error's context.
        bus.Receive<Ping>().Filter(_ => true).Handle(listener.Fail);
        // Throws for 1 and passes 2, so "filtered 2" shows that a failed filter skips that message
        // but leaves the subscription alive.
        bus.Receive<Ping>().Filter(p => p.Value == 1 ? throw new InvalidOperationException("bad filter") : true).Handle(p => heard.Add($"filtered {p.Value}"));
        bus.Receive<Ping>().Handle(p => heard.Add($"after {p.Value}"));

        bus.Publish(new Ping(1));
        bus.Publish(new Ping(2));

        Assert.Equal(["before 1", "after 1", "before 2", "filtered 2", "after 2"], heard);
        // A count of 2 proves the handler stayed subscribed after its first exception.
        Assert.Equal(2, listener.Heard);
        Assert.Contains(game.Errors, e => e.Message.Contains("bad ping 2", StringComparison.Ordinal) && e.Context == listener);
    }

    [Fact]
    public void A_disposed_bus_delivers_nothing_takes_late_subscribers_quietly_and_can_be_disposed_again()
    {
        var bus = new MessageBus();
        var heard = new List<int>();
        bus.Receive<Ping>().Handle(p => heard.Add(p.Value));
        // Taken before disposal but given its handler afterwards, unlike the later Receive call,
        // which asks an already disposed bus.
        var held = bus.Receive<Ping>();
        bus.Dispose();

        bus.Publish(new Ping(1));
        held.Handle(p => heard.Add(p.Value));
        bus.Receive<Ping>().Handle(p => heard.Add(p.Value));
        bus.Publish(new Ping(2));
        bus.Dispose();

        Assert.Empty(heard);
        Assert.True(bus.IsDisposed);
    }

    [Fact]
    public void A_subscription_tied_to_a_node_ends_when_the_node_is_destroyed_and_the_others_go_on()
    {
        using var game = new HeadlessGame();
        using var bus = new MessageBus();
        var heard = new List<string>();
        // Assigned by the scene callback, which must have run before EndWith uses it.
        Node owner = null!;
        game.WithScene("S", _ => owner = new Node("Owner")).Load("S");
        bus.Receive<Ping>().Handle(_ => heard.Add("tied")).EndWith(owner);
        bus.Receive<Ping>().Handle(_ => heard.Add("free"));

        bus.Publish(new Ping(1));
        Node.Destroy(owner);
        // A frame passes before the second publish, so the test requires the subscription to be
        // over by then, not at the Destroy call itself.
        game.Frame();
        bus.Publish(new Ping(2));

        Assert.Equal(["tied", "free", "free"], heard);
    }
}
