namespace Mudlark.Platform.Ads;

/// <summary>Where the ad service puts a banner on the screen (inside the safe area).</summary>
public enum BannerPlacement
{
    TopLeft,
    TopCentre,
    TopRight,
    Centred,
    CentreLeft,
    CentreRight,
    BottomLeft,
    BottomCentre,
    BottomRight,
}
