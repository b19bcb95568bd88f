using Mudlark.Engine.Runtime;
using Mudlark.Platform.Ads;
using Mudlark.Platform.Attribution;

namespace Mudlark.Platform;

/// <summary>
/// The outside services' stand-ins of one game run: the ad service and the two attribution clients. The host makes
/// them, and waits for the attribution outboxes at the end.
/// </summary>
public sealed class ServiceStandIns : IAsyncDisposable
{
    public ServiceStandIns(string dataDir, Log log, AdStandInSettings? adSettings = null)
    {
        Ads = new AdMediationStandIn(dataDir, log, adSettings);
        AppsFlyer = new AppsFlyerStandIn(dataDir, log);
        Adjust = new AdjustStandIn(dataDir, log);
    }

    /// <summary>The stand-ins of the running game; absent outside a game run unless a test puts its own here.</summary>
    public static ServiceStandIns? Current { get; set; }

    public AdMediationStandIn Ads { get; }

    public AppsFlyerStandIn AppsFlyer { get; }

    public AdjustStandIn Adjust { get; }

    public async ValueTask DisposeAsync()
    {
        await AppsFlyer.DisposeAsync().ConfigureAwait(false);
        await Adjust.DisposeAsync().ConfigureAwait(false);
    }
}
