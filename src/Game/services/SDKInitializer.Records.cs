using Mudlark.Platform.Ads;

namespace QuarnLibrary;

public sealed partial class SDKInitializer
{
    /// <summary>The ad unit identifiers of one platform.</summary>
    public struct AdIds
    {
        public string bannerAdUnitId;
        public string interstitialAdUnitId;
        public string rewardedAdUnitId;
    }

    /// <summary>The rate box's texts of one platform (nothing reads them yet).</summary>
    public struct RateBoxData
    {
        public string title;
        public string description;
        public string ok;
        public string cancel;
        public string storeLink;
    }

    /// <summary>An event name with its Adjust event tokens.</summary>
    public struct AdjustEvents
    {
        public string name;
        public string iosToken;
        public string androidToken;
    }

    public delegate void Empty();

    public delegate void String(string adUnitId);

    public delegate void StringInt(string adUnitId, int errorCode);

    public delegate void StringReward(string adUnitId, AdReward reward);

    public delegate void StringString(string key, string value);
}
