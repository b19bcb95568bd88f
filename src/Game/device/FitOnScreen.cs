using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Platform;
using Mudlark.Platform.Ads;

namespace Mudlark.Game.Device;

/// <summary>
/// Keeps a centred panel (a menu) whole on the screen: in the middle of the safe area above a banner ad along the
/// bottom, and drawn smaller where it would not fit there (a phone held sideways is short, one held upright narrow).
/// </summary>
public sealed class FitOnScreen : Component
{
    /// <summary>Canvas units kept free around the panel.</summary>
    public const float Margin = 8f;

    public UIRect? panel;

    protected override void OnLateFrame()
    {
        if (panel?.Node.FindInAncestors<Canvas>() is not { } canvas) return;
        var device = Engine.Device;
        float units = canvas.ScaleFor(device.ScreenWidth, device.ScreenHeight);
        if (units <= 0f) return;
        var safe = device.SafeArea;
        float cover = ServiceStandIns.Current?.Ads.BottomCover(safe, AdServiceDriver.Scale(device)) ?? 0f;
        var free = new Vector2(safe.Width, safe.Height - cover) / units - new Vector2(2f * Margin);
        var centre = (new Vector2(safe.X + safe.Width * 0.5f, safe.Y + cover + (safe.Height - cover) * 0.5f)
            - new Vector2(device.ScreenWidth, device.ScreenHeight) * 0.5f) / units;
        var size = panel.SizeBeyondAnchors;
        float scale = MathF.Min(1f, MathF.Min(free.X / size.X, free.Y / size.Y));
        if (scale <= 0f) return;
        var s = new Vector3(scale, scale, 1f);
        if (panel.LocalScale != s) panel.LocalScale = s;
        if (panel.PositionFromAnchor != centre) panel.PositionFromAnchor = centre;
    }
}
