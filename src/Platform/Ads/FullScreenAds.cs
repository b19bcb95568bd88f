namespace Mudlark.Platform.Ads;

/// <summary>
/// One full-screen format of the stand-in ad service (interstitials, or rewarded ads): load, ready, show, and
/// the notifications of each step. Each ad unit holds at most one ad.
/// </summary>
public sealed class FullScreenAds
{
    private enum Stage { Empty, Loading, Ready, Showing }

    private readonly AdMediationStandIn _service;
    private readonly Dictionary<string, Stage> _units = new(StringComparer.Ordinal);

    internal FullScreenAds(AdMediationStandIn service, bool rewarded, string title)
    {
        _service = service;
        IsRewarded = rewarded;
        Title = title;
    }

    public bool IsRewarded { get; }

    /// <summary>The line shown above the ad.</summary>
    public string Title { get; }

    /// <summary>Load requests taken so far, for anyone checking when reloads happen.</summary>
    public int LoadRequests { get; private set; }

    public event Action<string>? Loaded;
    public event Action<string, int>? LoadFailed;
    public event Action<string, int>? ShowFailed;
    public event Action<string>? Shown;
    public event Action<string>? Tapped;
    public event Action<string>? Closed;
    /// <summary>Rewarded ads only: the ad ran to its end.</summary>
    public event Action<string, AdReward>? Rewarded;

    /// <summary>Asks for an ad; a unit that already has one, or is getting one, keeps it.</summary>
    public void Load(string adUnitId)
    {
        LoadRequests++;
        if (!_service.IsStarted)
        {
            _service.Later(0f, () => LoadFailed?.Invoke(adUnitId, AdMediationStandIn.NotStartedError));
            return;
        }
        if (StageOf(adUnitId) != Stage.Empty) return;
        _units[adUnitId] = Stage.Loading;
        _service.Later(_service.Settings.LoadSeconds, () => FinishLoad(adUnitId));
    }

    public bool IsReady(string adUnitId) => StageOf(adUnitId) == Stage.Ready;

    /// <summary>Shows the unit's ad over the whole window; without one, or when the failure switch says so, reports a display failure.</summary>
    public void Show(string adUnitId)
    {
        if (!IsReady(adUnitId))
        {
            _service.Later(0f, () => ShowFailed?.Invoke(adUnitId, AdMediationStandIn.NotLoadedError));
            return;
        }
        if (_service.Fails())
        {
            _units[adUnitId] = Stage.Empty;
            _service.Note($"{adUnitId} could not be shown (error {AdMediationStandIn.PlaybackError})");
            _service.Later(0f, () => ShowFailed?.Invoke(adUnitId, AdMediationStandIn.PlaybackError));
            return;
        }
        _units[adUnitId] = Stage.Showing;
        _service.Present(this, adUnitId);
        Shown?.Invoke(adUnitId);
    }

    private void FinishLoad(string adUnitId)
    {
        if (_service.Fails())
        {
            _units[adUnitId] = Stage.Empty;
            _service.Note($"no ad for {adUnitId} (error {AdMediationStandIn.NoFillError})");
            LoadFailed?.Invoke(adUnitId, AdMediationStandIn.NoFillError);
            return;
        }
        _units[adUnitId] = Stage.Ready;
        _service.Note($"{adUnitId} loaded");
        Loaded?.Invoke(adUnitId);
    }

    private Stage StageOf(string adUnitId) => _units.GetValueOrDefault(adUnitId);

    internal void RaiseTapped(string adUnitId) => Tapped?.Invoke(adUnitId);

    internal void RaiseRewarded(string adUnitId, AdReward reward) => Rewarded?.Invoke(adUnitId, reward);

    internal void Close(string adUnitId)
    {
        _units[adUnitId] = Stage.Empty;
        Closed?.Invoke(adUnitId);
    }
}
