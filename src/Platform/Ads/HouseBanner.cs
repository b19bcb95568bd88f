using Mudlark.Engine.Mathematics;

namespace Mudlark.Platform.Ads;

/// <summary>One banner of the stand-in ad service: where it sits, its background and whether it shows.</summary>
public sealed class HouseBanner
{
    public BannerPlacement Placement { get; set; } = BannerPlacement.BottomCentre;
    public Color Background { get; set; } = Color.Black;
    public bool Visible { get; set; }
}
