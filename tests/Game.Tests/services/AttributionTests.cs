/*
 * Checks what the game's services send to the two attribution clients, AppsFlyer and Adjust:
 * retention events by age of the first session, Adjust events by token, purchase validation and
 * level completion, with and without consent. Each test writes its stored settings before Start,
 * because start-up acts on them, and then reads the two outboxes. Time comes from the rig's clock,
 * so session ages are exact.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Game.Services;
using Mudlark.Game.Tests.Flow;
using Mudlark.Platform.Attribution;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Services;

// With the whole level runs: those boot the game, whose services share the process-wide instance and callback slots.
[Collection(WholeLevelRuns.Name)]
public sealed class AttributionTests : IDisposable
{
    private readonly ServicesRig _rig = new();

    private DateTime Now => _rig.Clock.Utc;

    /// <summary>
    /// Hours since the first session, with the event expected or null for none. A band includes its
    /// first hour and lasts until the next begins: 24 starts d1, 72 (three days) d3, 168 (seven
    /// days) d7 and 336 (fourteen days) d14, which still applies at 5000. One minute short of 24
    /// hours sends nothing, and neither does a first session 30 hours in the future.
    /// </summary>
    public static TheoryData<double, string?> Bands => new()
    {
        { 23 + 59 / 60.0, null },
        { 24, "d1_retained" },
        { 71, "d1_retained" },
        { 72, "d3_retained" },
        { 167, "d3_retained" },
        { 168, "d7_retained" },
        { 336, "d14_retained" },
        { 5000, "d14_retained" },
        { -30, null },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_later_launch_sends_the_retention_event_of_its_band_and_keeps_the_first_session_date(double hoursAgo, string? expected)
    {
        string first = SDKInitializer.FormatSessionDate(Now.AddHours(-hoursAgo));
        _rig.Settings.WriteString("FirstSessionDate", first);
        _rig.Start();
        var (appsFlyer, _) = _rig.Outboxes();
        // The "start" event is filtered out to leave only what the band adds. A null expectation
        // stands for an empty list, not for a list holding null.
        Assert.Equal(expected == null ? [] : [expected], appsFlyer.Where(e => e.Event != "start").Select(e => e.Event));
        // The date must survive later launches, or the age would start again from zero and the
        // later bands would never be reached.
        Assert.Equal(first, _rig.Settings.ReadString("FirstSessionDate"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("the day we met")]
    public void A_first_launch_or_an_unreadable_date_stores_this_session_as_the_first_and_sends_nothing(string? stored)
    {
        if (stored != null) _rig.Settings.WriteString("FirstSessionDate", stored);
        _rig.Start();
        var (appsFlyer, _) = _rig.Outboxes();
        Assert.Equal(["start"], appsFlyer.Select(e => e.Event));
        Assert.Equal(SDKInitializer.FormatSessionDate(Now), _rig.Settings.ReadString("FirstSessionDate"));
        // Only text that cannot be read as a date is logged; a missing value is an ordinary first
        // launch.
        Assert.Equal(stored != null, _rig.Game.Entries.Any(e => e.Message.Contains("is not a date", StringComparison.Ordinal)));
    }

    [Fact]
    public void Adjust_events_take_the_first_matching_token_with_their_callback_values_and_unknown_names_log_an_error()
    {
        // Announced beforehand, because sending the name in the wrong case below logs exactly this
        // error.
        _rig.Game.ExpectError("Couldn't find any adjust token with event name: Boost");
        var sdk = _rig.Start();
        Assert.True(sdk.TryGetAdjustToken("boost", out var token));
        Assert.Equal("and1", token);
        sdk.SendAdjustEvent("boost", null);
        sdk.SendAdjustEvent("finish", new Dictionary<string, string> { ["lap"] = "2", ["mud"] = "deep" });
        // Ordinal: another case is another name.
        sdk.SendAdjustEvent("Boost", null);
        var (_, adjust) = _rig.Outboxes();
        var events = adjust.Where(e => e.Event == "event").ToList();
        // Three sends give two events, since "Boost" matched no token.
        Assert.Equal(2, events.Count);
        Assert.Equal("and1", events[0].Parameters["token"]!.GetValue<string>());
        // With null callback values the event carries its token and nothing else.
        Assert.Single(events[0].Parameters);
        Assert.Equal(["token", "callback.lap", "callback.mud"], events[1].Parameters.Keys);
        Assert.Equal("deep", events[1].Parameters["callback.mud"]!.GetValue<string>());
    }

    [Fact]
    public void Without_consent_adjust_events_are_dropped_but_a_purchase_is_still_validated()
    {
        // Zero means consent is refused, and it has to be stored before Start for start-up to take
        // it into account.
        _rig.Settings.WriteInt("AdvertisingConsent", 0);
        var sdk = _rig.Start();
        sdk.SendAdjustEvent("boost", null);
        sdk.AppsFlyerPurchaseValidationAndroid("key", "order-7", "sig", "1.99", "GBP", new() { ["shop"] = "play" });
        var (appsFlyer, adjust) = _rig.Outboxes();
        Assert.Empty(adjust);
        // The receipt check is the only entry, so without consent the usual "start" event is not
        // sent either.
        var check = Assert.Single(appsFlyer);
        Assert.Equal("validate_receipt", check.Event);
        Assert.Equal("play", check.Parameters["extra.shop"]!.GetValue<string>());
        // The client's own callback node hears the result.
        var callbacks = _rig.Game.Engine.Scenes.FindFirst<ReceiptResults>()!;
        Assert.Equal("AppsFlyerTrackerCallbacks", callbacks.Name);
        Assert.Equal([("onInAppBillingSuccess", "order-7")], callbacks.Heard);
        // No first-session date is stored without consent, so there is nothing to count retention
        // from.
        Assert.False(_rig.Settings.Contains("FirstSessionDate"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completed_levels_are_reported_and_the_first_one_ever_once_only_with_consent(bool consent)
    {
        if (!consent) _rig.Settings.WriteInt("AdvertisingConsent", 0);
        // Each event gets a different token per platform, so the tokens in the outbox show both
        // which event was sent and that the Android one was picked.
        var sdk = _rig.Start(s => s.adjustEvents =
        [
            new() { name = LevelAttributionEvents.LevelCompletedEvent, iosToken = "lci", androidToken = "lca" },
            new() { name = LevelAttributionEvents.FirstLevelCompletedEvent, iosToken = "fli", androidToken = "fla" },
        ]);
        var events = new Node("Level").Add<LevelAttributionEvents>();
        events.Report();
        events.Report();

        var (_, adjust) = _rig.Outboxes();
        var tokens = adjust.Where(e => e.Event == "event").Select(e => e.Parameters["token"]!.GetValue<string>());
        // The first report sends the completed event and then the first-level event, the second
        // report only the completed one: lca, fla, lca.
        Assert.Equal(consent ? ["lca", "fla", "lca"] : [], tokens);
        // Without consent the mark stays 0, so the one-time event is not used up by a report that
        // sent nothing.
        Assert.Equal(consent ? 1 : 0, _rig.Settings.ReadInt(LevelAttributionEvents.FirstLevelReportedKey));
        // The level component was handed no service, so this confirms that the shared instance is
        // the one this test started.
        Assert.Same(sdk, SDKInitializer.Instance);
    }

    public void Dispose() => _rig.Dispose();
}
