using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Ads;

/// <summary>
/// The ad service's presence in the game: it runs the service's clock on real time and draws the visible
/// banners, a plain house ad for Mudlark, inside the safe area.
/// </summary>
public sealed class AdServiceDriver : Component
{
    /// <summary>Banner size on a 1280 x 720 screen; it scales as the game's HUD does.</summary>
    public static readonly Vector2 BannerSize = new(468f, 60f);

    private const string BannerTitle = "MUDLARK";
    private const string BannerLine = "All the mud you can drive";
    private static readonly Color Ink = new(1f, 0.96f, 0.86f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);

    public AdMediationStandIn? Service;

    protected override void OnFrame() => Service?.Advance(Engine.Time.RealFrameSeconds);

    protected override void OnOverlay(Overlay overlay)
    {
        // A full-screen ad covers the banner.
        if (Service == null || Service.Screen != null) return;
        foreach (var banner in Service.BannerTable.Values)
        {
            if (!banner.Visible) continue;
            var r = BannerRect(banner.Placement, Engine.Device.SafeArea, Scale(Engine.Device));
            overlay.Rect(r, banner.Background);
            overlay.Rect(new Rect(r.X, r.Y, r.Width, 3f), Accent);
            float h = r.Height;
            overlay.Text(new Rect(r.X + h * 0.3f, r.Y, r.Width * 0.4f, h), BannerTitle, h * 0.42f, Accent, TextAlignment.Left);
            overlay.Text(new Rect(r.X + r.Width * 0.4f, r.Y, r.Width * 0.57f, h), BannerLine, h * 0.28f, Ink, TextAlignment.Right);
        }
    }

    /// <summary>
    /// The banner's scale on a screen: the geometric mean of the width's and the height's against 1280 x 720, the
    /// scale of the HUD it shares the screen with, so it takes the same share of the screen whichever way up.
    /// </summary>
    public static float Scale(IDeviceInfo device) => MathF.Sqrt(device.ScreenWidth / 1280f * (device.ScreenHeight / 720f));

    /// <summary>The banner's screen rectangle (origin bottom-left) for its placement inside the safe area.</summary>
    public static Rect BannerRect(BannerPlacement placement, Rect safe, float scale)
    {
        var size = BannerSize * MathF.Max(0.25f, scale);
        // Narrower than the safe area, and shrunk as a whole to fit it, so its lines keep their room.
        if (size.X > safe.Width) size *= safe.Width / size.X;
        float left = safe.X, centreX = safe.X + (safe.Width - size.X) * 0.5f, right = safe.X + safe.Width - size.X;
        float bottom = safe.Y, centreY = safe.Y + (safe.Height - size.Y) * 0.5f, top = safe.Y + safe.Height - size.Y;
        var (x, y) = placement switch
        {
            BannerPlacement.TopLeft => (left, top),
            BannerPlacement.TopCentre => (centreX, top),
            BannerPlacement.TopRight => (right, top),
            BannerPlacement.Centred => (centreX, centreY),
            BannerPlacement.CentreLeft => (left, centreY),
            BannerPlacement.CentreRight => (right, centreY),
            BannerPlacement.BottomLeft => (left, bottom),
            BannerPlacement.BottomRight => (right, bottom),
            _ => (centreX, bottom),
        };
        return new Rect(x, y, size.X, size.Y);
    }
}
