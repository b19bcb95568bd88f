using System.Numerics;
using Mudlark.Engine;

namespace QuarnLibrary;

/// <summary>
/// Before the first frame, stretches a UI rectangle's anchors over the part of the screen that notches and rounded
/// corners leave free. Call <see cref="Apply"/> again after the screen changes.
/// </summary>
public sealed class SafeArea : Component
{
    public RectTransform? rect;

    protected override void OnFirstFrame() => Apply();

    public void Apply()
    {
        if (rect == null) return;
        var device = engine.Device;
        float w = device.screenWidth, h = device.screenHeight;
        // A screen with no size yet (a minimised window) would give anchors that are not numbers.
        if (w <= 0 || h <= 0) return;
        var area = device.safeArea;
        rect.anchorMin = new Vector2(area.x / w, area.y / h);
        rect.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }
}
