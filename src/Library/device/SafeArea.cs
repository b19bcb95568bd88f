using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary;

/// <summary>
/// Before the first frame, stretches a UI rectangle's anchors over the part of the screen that notches and rounded
/// corners leave free. Call <see cref="Apply"/> again after the screen changes.
/// </summary>
public sealed class SafeArea : Component
{
    public UIRect? rect;
    /// <summary>Pixels along the bottom of the safe part kept for something else on the screen (a banner ad).</summary>
    public float reservedBottom;

    protected override void OnFirstFrame() => Apply();

    public void Apply()
    {
        if (rect == null) return;
        var device = Engine.Device;
        float w = device.ScreenWidth, h = device.ScreenHeight;
        // A screen with no size yet (a minimised window) would give anchors that are not numbers.
        if (w <= 0 || h <= 0) return;
        var area = device.SafeArea;
        float bottom = MathF.Min(area.Y + reservedBottom, area.Y + area.Height);
        rect.AnchorFrom = new Vector2(area.X / w, bottom / h);
        rect.AnchorTo = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
