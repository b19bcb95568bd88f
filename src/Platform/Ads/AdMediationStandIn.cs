using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Ads;

/// <summary>
/// The stand-in for the ad mediation service: it starts after a short delay, serves remote variables from a file
/// in the data folder, and shows a house ad for Mudlark as banner, interstitial and rewarded ad in the window.
/// Its account key stays in memory; the log sees a fingerprint of it.
/// </summary>
public sealed class AdMediationStandIn
{
    /// <summary>A load that found nothing to show (the failure switch).</summary>
    public const int NoFillError = 204;
    /// <summary>A load asked for before the service was up.</summary>
    public const int NotStartedError = -1;
    /// <summary>A show asked for without a loaded ad.</summary>
    public const int NotLoadedError = -2;
    /// <summary>A display that failed (the failure switch).</summary>
    public const int PlaybackError = -3;

    private readonly Log _log;
    private readonly Random _draws;
    private readonly RemoteVariableFile _variables;
    private readonly List<(double Due, Action Run)> _pending = new();
    private readonly List<Action> _due = new();
    private readonly Dictionary<string, HouseBanner> _banners = new(StringComparer.Ordinal);
    private string? _accountKey;
    private double _clock;
    private double _nextVariableCheck;
    private HouseAdScreen? _screen;
    private bool _starting;

    public AdMediationStandIn(string? dataDir, Log log, AdStandInSettings? settings = null)
    {
        _log = log;
        Settings = settings ?? new AdStandInSettings();
        _draws = new Random(Settings.Seed);
        FailureRate = Settings.FailureRate;
        _variables = new RemoteVariableFile(dataDir, log);
        Interstitials = new FullScreenAds(this, rewarded: false, "Advertisement");
        RewardedAds = new FullScreenAds(this, rewarded: true, "Watch to the end for your reward");
    }

    public AdStandInSettings Settings { get; }

    public bool IsStarted { get; private set; }

    public bool DetailedLogging { get; set; }

    /// <summary>The failure switch, from the settings at first; a tester may turn it while the game runs.</summary>
    public float FailureRate { get; set; }

    public FullScreenAds Interstitials { get; }

    public FullScreenAds RewardedAds { get; }

    public string? VariableFilePath => _variables.FilePath;

    /// <summary>The ad shown over the window now, if any.</summary>
    public HouseAdScreen? Screen => _screen is { IsShowing: true } ? _screen : null;

    public IReadOnlyDictionary<string, HouseBanner> Banners => _banners;

    /// <summary>The banners as the driver walks them every frame: the concrete table enumerates without allocating.</summary>
    internal Dictionary<string, HouseBanner> BannerTable => _banners;

    /// <summary>Once, when the service is up.</summary>
    public event Action<AdServiceReport>? Started;

    /// <summary>Whenever the remote variables were read anew.</summary>
    public event Action? VariablesChanged;

    public void UseAccountKey(string key)
    {
        _accountKey = key;
        _log.Info($"Ad service: account key {SecretFingerprint.Of(key)}");
    }

    /// <summary>Starts the service; it reports through <see cref="Started"/> after a short delay. Needs a running engine.</summary>
    public void Start()
    {
        if (IsStarted || _starting) return;
        _starting = true;
        var node = new Node("Ad Service");
        GameEngine.Current.Scenes.KeepAcrossLoads(node);
        node.Add<AdServiceDriver>().Service = this;
        _screen = new Node("House Ad", node).Add<HouseAdScreen>();
        Later(Settings.StartSeconds, FinishStart);
    }

    private void FinishStart()
    {
        _starting = false;
        if (string.IsNullOrEmpty(_accountKey)) _log.Warning("Ad service started without an account key.");
        IsStarted = true;
        _variables.Refresh();
        _nextVariableCheck = _clock + Settings.VariableFileCheckSeconds;
        _log.Info("Ad service: started");
        Started?.Invoke(new AdServiceReport(DateTime.UtcNow, _variables.FilePath));
    }

    /// <summary>The remote variable's value, or the fallback when the service is not up or does not know it.</summary>
    public string ReadVariable(string key, string fallback) =>
        IsStarted && _variables.TryGet(key, out var value) ? value : fallback;

    public void PlaceBanner(string adUnitId, BannerPlacement placement) =>
        _banners[adUnitId] = new HouseBanner { Placement = placement, Background = BannerOrDefault(adUnitId).Background };

    /// <summary>
    /// How many pixels up from the bottom of the safe area the visible banners placed along the bottom reach, so a
    /// HUD can stand clear of them; 0 with none.
    /// </summary>
    public float BottomCover(Rect safe, float scale)
    {
        float cover = 0f;
        foreach (var banner in _banners.Values)
        {
            if (!banner.Visible || banner.Placement is not (BannerPlacement.BottomLeft or BannerPlacement.BottomCentre or BannerPlacement.BottomRight)) continue;
            cover = MathF.Max(cover, AdServiceDriver.BannerRect(banner.Placement, safe, scale).Height);
        }
        return cover;
    }

    public void TintBanner(string adUnitId, Color background) => BannerOrDefault(adUnitId).Background = background;

    public void RevealBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    public void ConcealBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    private void SetBannerVisible(string adUnitId, bool visible)
    {
        if (_banners.TryGetValue(adUnitId, out var banner)) banner.Visible = visible;
        else if (visible) _log.Warning("Ad service: a banner was shown before it was placed.");
    }

    private HouseBanner BannerOrDefault(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var banner)) _banners[adUnitId] = banner = new HouseBanner();
        return banner;
    }

    /// <summary>Runs an action after a delay of real seconds, from the service's own frame.</summary>
    internal void Later(float seconds, Action run) => _pending.Add((_clock + seconds, run));

    internal void Note(string line) => _log.Info("Ad service: " + line);

    internal bool Fails() => FailureRate > 0f && _draws.NextDouble() < FailureRate;

    internal void Present(FullScreenAds format, string adUnitId)
    {
        float seconds = format.IsRewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        if (DetailedLogging) _log.Info($"Ad service: showing {adUnitId} for {seconds} s");
        _screen!.Open(format, adUnitId, seconds, Settings.Reward);
    }

    /// <summary>The service's frame: due notifications, then a look at the variable file now and then.</summary>
    internal void Advance(float realSeconds)
    {
        _clock += realSeconds;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > _clock) continue;
            _due.Add(_pending[i].Run);
            _pending.RemoveAt(i--);
        }
        // Run after the sweep: a notification may ask for more.
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i](); }
            catch (Exception e) { _log.Exception(e); }
        }
        _due.Clear();
        if (IsStarted && _clock >= _nextVariableCheck)
        {
            _nextVariableCheck = _clock + Settings.VariableFileCheckSeconds;
            if (_variables.Refresh())
            {
                _log.Info($"Ad service: remote variables read from {_variables.FilePath}");
                VariablesChanged?.Invoke();
            }
        }
    }
}
