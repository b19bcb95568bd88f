using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Platform;
using Mudlark.Platform.Ads;
using QuarnLibrary;

namespace Mudlark.Game.Device;

/// <summary>
/// Keeps a HUD region on the part of the screen it is for: above a banner ad along the bottom while one shows (the
/// region settles back down when it goes), and, where the region is drawn smaller (held upright), grown by as much,
/// so that its corners stay at the safe area's corners and only what stands in them shrinks. Scaled about its centre
/// without that, the corners' elements (the stick, the dashboard) would close in on each other.
/// </summary>
public sealed class HudRegion : Component
{
    public SafeArea? area;

    protected override void OnFrame()
    {
        if (area?.rect is not { } rect) return;
        var device = Engine.Device;
        float cover = ServiceStandIns.Current?.Ads.BottomCover(device.SafeArea, AdServiceDriver.Scale(device)) ?? 0f;
        if (cover != area.reservedBottom)
        {
            area.reservedBottom = cover;
            area.Apply();
        }
        float scale = rect.LocalScale.X;
        if (scale <= 0f || rect.Node.Parent?.Get<UIRect>() is not { } parent) return;
        var span = parent.LocalRect.Size * (rect.AnchorTo - rect.AnchorFrom);
        var grown = span * (1f / scale - 1f);
        if (Vector2.DistanceSquared(grown, rect.SizeBeyondAnchors) > 1e-4f) rect.SizeBeyondAnchors = grown;
    }
}
