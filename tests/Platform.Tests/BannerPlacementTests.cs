/*
 * Tests of where a banner's rectangle lands for each placement within the screen's safe area.
 * BannerRect is called directly with the area and a scale of 1, so no ad service has to run.
 */
using Mudlark.Engine.Mathematics;
using Mudlark.Platform.Ads;

namespace Mudlark.Platform.Tests;

public sealed class BannerPlacementTests
{
    // A 1280 x 720 screen with a notch: 40 px off the left and 20 off the bottom. The origin is bottom-left, y up.
    private static readonly Rect Safe = new(40f, 20f, 1240f, 700f);

    /// <summary>
    /// The banner is 468 by 60 and the safe area ends at x 1280 and y 720. Centred x is 40 + (1240
    /// - 468) / 2 = 426, right-aligned x is 1280 - 468 = 812, and top y is 720 - 60 = 660.
    /// </summary>
    [Theory]
    [InlineData(BannerPlacement.BottomCentre, 426f, 20f)]
    [InlineData(BannerPlacement.BottomLeft, 40f, 20f)]
    [InlineData(BannerPlacement.BottomRight, 812f, 20f)]
    [InlineData(BannerPlacement.TopLeft, 40f, 660f)]
    [InlineData(BannerPlacement.TopCentre, 426f, 660f)]
    [InlineData(BannerPlacement.TopRight, 812f, 660f)]
    [InlineData(BannerPlacement.Centred, 426f, 340f)]
    [InlineData(BannerPlacement.CentreLeft, 40f, 340f)]
    [InlineData(BannerPlacement.CentreRight, 812f, 340f)]
    public void A_banner_sits_at_its_placement_inside_the_safe_area(BannerPlacement placement, float x, float y)
    {
        var r = AdServiceDriver.BannerRect(placement, Safe, scale: 1f);
        Assert.Equal(new Rect(x, y, 468f, 60f), r);
    }

    [Fact]
    public void A_banner_is_never_wider_than_the_safe_area_and_keeps_its_shape()
    {
        var r = AdServiceDriver.BannerRect(BannerPlacement.BottomCentre, new Rect(10f, 0f, 300f, 500f), scale: 1f);
        // The width shrinks from 468 to the 300 available and the height by the same ratio, to
        // about 38.5.
        Assert.Equal(new Rect(10f, 0f, 300f, 60f * 300f / 468f), r);
    }
}
