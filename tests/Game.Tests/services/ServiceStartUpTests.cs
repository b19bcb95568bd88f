/*
 * Tests how SDKInitializer starts the services, shares variables and guards its single instance,
 * using a ServicesRig with frames of 0.1 s. Settings and variable files are written before Start,
 * which builds and loads the scene. Outboxes disposes the services to get their files onto disk,
 * so it is called after the last step that uses them.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Game.Tests.Flow;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Services;

// With the whole level runs: those boot the game, whose services share the process-wide instance and callback slots.
[Collection(WholeLevelRuns.Name)]
public sealed class ServiceStartUpTests : IDisposable
{
    private readonly ServicesRig _rig = new();

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(-1, 1, false)]
    public void The_services_start_only_when_both_consent_flags_are_exactly_1_and_absent_flags_count_as_granted(int? analytics, int? advertising, bool started)
    {
        // A null leaves the key unwritten, which is how the first row tests absent flags.
        if (analytics is { } a) _rig.Settings.WriteInt("AnalyticsConsent", a);
        if (advertising is { } b) _rig.Settings.WriteInt("AdvertisingConsent", b);
        var sdk = _rig.Start();
        // Ten frames are 1 s, enough for the rig's 0.2 s start and 0.2 s load to finish.
        _rig.Game.Frames(10);

        Assert.Equal(started, sdk.hasConsent);
        Assert.Equal(started, _rig.Services.AppsFlyer.IsStarted);
        Assert.Equal(started, _rig.Services.Adjust.IsStarted);
        Assert.Equal(started, _rig.Settings.Contains("FirstSessionDate"));
        // The ad service starts at creation whatever the consent; the formats only with it.
        Assert.True(_rig.Ads.IsStarted);
        // Exactly one request: the loaded ad is never shown, so no replacement is asked for.
        Assert.Equal(started ? 1 : 0, _rig.Ads.Interstitials.LoadRequests);
        Assert.Equal(started, _rig.Ads.Banners.ContainsKey("b"));
        var (appsFlyer, adjust) = _rig.Outboxes();
        Assert.Equal(started, appsFlyer.Count > 0);
        Assert.Equal(started, adjust.Count > 0);
    }

    [Fact]
    public void A_second_instance_removes_its_own_node_and_the_first_stays_the_instance()
    {
        var first = _rig.Start(s => s.dontDestroy = true);
        var second = new Node("Second").Add<SDKInitializer>();
        // Gives the second instance time to notice the first and have its node destroyed.
        _rig.Game.Frames(2);
        Assert.Same(first, SDKInitializer.Instance);
        Assert.True(second.Node.IsDestroyed);
        Assert.True(first.Node.IsKeptAcrossLoads);
    }

    [Fact]
    public void Variable_listeners_added_before_the_first_delivery_hear_every_delivery_once_and_later_ones_hear_the_values_once()
    {
        var early = new List<string>();
        var late = new List<string>();
        SDKInitializer.StringString earlyListener = (k, v) => early.Add($"{k}={v}");
        _rig.WriteVariables("""{ "colour": "mud", "size": 3 }""");
        var sdk = _rig.Start();
        // Before the first delivery a lookup fails and hands back null, unlike the "" that
        // listeners get for an unknown key.
        Assert.False(sdk.TryGetMaxVariable("colour", out var before));
        Assert.Null(before);
        sdk.AddVariableListener(earlyListener);
        // Added twice on purpose: the expected list below holds each value once per delivery.
        sdk.AddVariableListener(earlyListener);
        _rig.Game.RunUntil(() => sdk.maxVariablesEventSent, 20);
        // An unknown variable comes as "".
        Assert.Equal(["colour=mud", "missing="], early);

        // The values were already delivered, so this listener is called while it is being added,
        // with no frame in between.
        sdk.AddVariableListener((k, v) => late.Add($"{k}={v}"));
        Assert.Equal(["colour=mud", "missing="], late);

        _rig.WriteVariables("""{ "colour": "clay", "missing": "found" }""");
        // 1.5 s of frames lets the changed file be noticed and read again.
        _rig.Game.Frames(15);
        Assert.Equal(["colour=mud", "missing=", "colour=clay", "missing=found"], early);
        // The late listener keeps its two values and does not hear the second delivery.
        Assert.Equal(2, late.Count);

        // A file that does not parse keeps the values read before it.
        _rig.WriteVariables("{ not json");
        _rig.Game.Frames(15);
        Assert.True(sdk.TryGetMaxVariable("colour", out var kept));
        Assert.Equal("clay", kept);
    }

    [Fact]
    public void Secrets_reach_neither_the_log_nor_an_outbox()
    {
        var sdk = _rig.Start();
        // Lets the ad service start and load with its key, so that anything it logs on the way is
        // searched too.
        _rig.UntilAdsReady();
        sdk.SendAdjustEvent("finish", new Dictionary<string, string> { ["lap"] = "1" });
        sdk.AppsFlyerPurchaseValidationAndroid("public-key-0000", "order-1", "signature-0000", "0.99", "EUR", new());
        _rig.Game.Frames(2);
        // Called before the files are read, because disposing the services writes out what is
        // still waiting.
        var (appsFlyer, adjust) = _rig.Outboxes();
        string written = File.ReadAllText(_rig.Services.AppsFlyer.OutboxPath) + File.ReadAllText(_rig.Services.Adjust.OutboxPath)
            + string.Join("\n", _rig.Game.Entries.Select(e => e.Message)) + File.ReadAllText(Path.Combine(_rig.Dir, new EngineOptions().LogFileName));
        foreach (var secret in new[] { ServicesRig.AdKey, ServicesRig.DevKey, ServicesRig.AppToken, "signature-0000", "public-key-0000" })
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
        // These two checks show that the events did reach the outboxes, so the search above did
        // not pass on empty files.
        Assert.Contains(appsFlyer, e => e.Event == "validate_receipt");
        Assert.Contains(adjust, e => e.Event == "event");
    }

    public void Dispose() => _rig.Dispose();
}
