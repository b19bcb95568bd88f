using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Services;
using Mudlark.Platform.Ads;
using Mudlark.Platform.Attribution;
using Mudlark.Platform;

namespace QuarnLibrary;

/// <summary>
/// The one way to the outside services: the ad service (ads and remote variables) and the AppsFlyer and Adjust
/// attribution clients. One live instance per process; the services start only when both stored consent flags
/// are granted, and a change of the flags counts from the next launch.
/// </summary>
public sealed partial class SDKInitializer : Component
{
    public const string AnalyticsConsentKey = "AnalyticsConsent";
    public const string AdvertisingConsentKey = "AdvertisingConsent";
    public const string AppsFlyerCallbackNode = "AppsFlyerTrackerCallbacks";
    public const string AdjustNode = "Adjust";
    /// <summary>The device platform that takes the iOS records; every other one takes the Android ones.</summary>
    public const string IosPlatform = "iOS";
    public const string ApplicationId = "org.mudlark.buggy";

    public bool dontDestroy;
    public bool initializeFacebook;
    public bool initializeAppsFlyer;
    public string appsflyerDevKey = "";
    public string iosAppId = "";
    public bool appsFlyerDebug;
    public bool initializeFireBase;
    public bool initializeAdjust;
    public bool initializeAdjustPurchase;
    public AdjustEvents[] adjustEvents = [];
    public AdjustEnvironment adjustEnvironment;
    public string androidAppToken = "";
    public string iosAppToken = "";
    public bool initializeMax;
    public bool verboseLogging;
    public string devKey = "";
    public AdIds iosIds;
    public AdIds androidIds;
    public string[] variableKeys = [];
    public bool initializeBanners;
    public BannerPlacement bannerPosition;
    public Color bannerBgColor = Color.Black;
    public bool showCrossPromo;
    public Rect crossPromoBounds = new(5f, 60f, 30f, 30f);
    public float crossPromoRotation = -7f;
    public bool initializeRateBox;
    public bool rateBoxDebug;
    public RateBoxData androidRateBoxData;
    public RateBoxData iosRateBoxData;

    [RunTime] public string adjustAppToken = "";
    [RunTime] public RateBoxData rateBoxDataToUse;
    [RunTime] public bool hasConsent;
    [RunTime] public bool maxVariablesEventSent;
    [RunTime] public StringString? OnMaxVariableRetrieved;

    private ServiceStandIns? _services;

    public static SDKInitializer? Instance { get; private set; }

    /// <summary>The clock of the retention check; tests set their own.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    public AdIds IdsToUse { get; private set; }

    // Raised by no service yet (the social service and the Adjust purchase check do not exist); listeners may already wait on them.
#pragma warning disable CS0067
    public static event Empty? OnFBInitialized;
    public static event String? OnAdjustPurchaseVerification;
#pragma warning restore CS0067
    public static event Empty? OnAdsReady;
    public static event StringInt? OnInterstitialFailed;
    public static event String? OnInterstitialDone;
    public static event String? OnInterstitialStart;
    public static event StringInt? OnRewardFailed;
    public static event StringReward? OnRewardDone;
    public static event String? OnRewardedAdClicked;
    public static event String? OnRewardedAdDisplayed;
    public static event String? OnRewardedAdDismissed;
    public static event String? OnRewardedAdStart;

    private AdMediationStandIn? Ads => _services?.Ads;

    private bool AdsStarted => Ads is { IsStarted: true };

    /// <summary>Whether this run shows ads at all: the ad service is started (not --no-ads) and consent is given.</summary>
    public bool ShowsAds => initializeMax && Ads != null && hasConsent;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            // Disabled at once, so the copy's first frame never runs before its node goes.
            Enabled = false;
            Node.Destroy(Node);
            return;
        }
        Instance = this;
        if (dontDestroy) Engine.Scenes.KeepAcrossLoads(Node);
        _services = ServiceStandIns.Current;
        if (_services == null && (initializeMax || initializeAppsFlyer || initializeAdjust))
            Engine.Log.Warning("SDKInitializer: no service clients in this run; ads and attribution stay off.", this);
        if (initializeMax && Ads != null)
        {
            Ads.UseAccountKey(devKey);
            Ads.Start();
        }
    }

    protected override void OnFirstFrame()
    {
        bool ios = Engine.Device.Platform == IosPlatform;
        IdsToUse = ios ? iosIds : androidIds;
        rateBoxDataToUse = ios ? iosRateBoxData : androidRateBoxData;
        adjustAppToken = ios ? iosAppToken : androidAppToken;

        var settings = Engine.Settings;
        hasConsent = Consent.IsGranted(settings, AnalyticsConsentKey) && Consent.IsGranted(settings, AdvertisingConsentKey);
        if (!hasConsent)
        {
            Engine.Log.Info("SDKInitializer: no consent; no service started.", this);
            return;
        }
        if (_services == null) return;
        if (initializeAppsFlyer) StartAppsFlyer(_services.AppsFlyer);
        if (initializeAdjust) StartAdjust(_services.Adjust);
        if (initializeMax) StartAds(_services.Ads);
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        // The clients outlive this component in tests; nothing of it may be called afterwards.
        if (Ads is { } ads)
        {
            ads.Started -= OnAdServiceStarted;
            ads.Started -= HideBannerOnStart;
            ads.VariablesChanged -= DeliverVariables;
            RemoveInterstitialHandlers(ads.Interstitials);
            RemoveRewardedHandlers(ads.RewardedAds);
        }
    }

    private void StartAppsFlyer(AppsFlyerStandIn appsFlyer)
    {
        appsFlyer.UseDeveloperKey(appsflyerDevKey);
        appsFlyer.DebugMode = appsFlyerDebug;
        appsFlyer.AppId = ApplicationId;
        appsFlyer.Begin(appsflyerDevKey, AppsFlyerCallbackNode);
        CheckRetention();
    }

    private void StartAdjust(AdjustStandIn adjust)
    {
        var setup = new AdjustSetup(adjustAppToken, adjustEnvironment, AllowLogLevelSuppression: true)
        {
            LogLevel = LogLevel.Info,
            SendInBackground = true,
        };
        new Node(AdjustNode).Add<AdjustAgent>().Client = adjust;
        adjust.Start(setup);
    }

    private void StartAds(AdMediationStandIn ads)
    {
        if (ads.IsStarted)
        {
            AdStartUp();
            DeliverVariables();
            return;
        }
        ads.Started += OnAdServiceStarted;
        ads.VariablesChanged += DeliverVariables;
    }

    private void OnAdServiceStarted(AdServiceReport report)
    {
        AdStartUp();
        DeliverVariables();
    }

    internal void AdStartUp()
    {
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        Ads!.DetailedLogging = verboseLogging;
        OnAdsReady?.Invoke();
    }

    private void DeliverVariables()
    {
        for (int i = 0; i < variableKeys.Length; i++)
            if (TryGetMaxVariable(variableKeys[i], out var value) && OnMaxVariableRetrieved != null)
                OnMaxVariableRetrieved(variableKeys[i], value!);
        maxVariablesEventSent = true;
    }

    /// <summary>The remote variable's value ("" when the service does not know it); false while the ad service is not up.</summary>
    public bool TryGetMaxVariable(string key, out string? value)
    {
        if (!AdsStarted)
        {
            value = null;
            return false;
        }
        value = Ads!.ReadVariable(key, "");
        return true;
    }

    /// <summary>
    /// Before the first delivery the listener is registered, once; after it the listener hears the current values
    /// at once and nothing later.
    /// </summary>
    public void AddVariableListener(StringString listener)
    {
        if (maxVariablesEventSent)
        {
            for (int i = 0; i < variableKeys.Length; i++)
                if (TryGetMaxVariable(variableKeys[i], out var value)) listener(variableKeys[i], value!);
            return;
        }
        OnMaxVariableRetrieved -= listener;
        OnMaxVariableRetrieved += listener;
    }
}
