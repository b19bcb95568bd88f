using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Input;

/// <summary>
/// Keeps a lower-right element (the dashboard) out of the stick's corner: when the player puts
/// the stick on the right, the element is mirrored to the lower left.
/// </summary>
public sealed class AwayFromStick : Component
{
    private UIRect? _rect;
    private PlayerSettings? _settings;
    private bool _mirrored;

    protected override void OnCreate()
    {
        _rect = Get<UIRect>();
        _settings = PlayerSettings.Of(Engine);
        _settings.StickSide.Changed += Place;
        Place();
    }

    protected override void OnDestroyed()
    {
        if (_settings != null) _settings.StickSide.Changed -= Place;
    }

    private void Place()
    {
        if (_rect == null || _settings!.StickOnRight == _mirrored) return;
        _mirrored = !_mirrored;
        var r = _rect;
        r.Set(r.AnchorFrom with { X = 1f - r.AnchorTo.X }, r.AnchorTo with { X = 1f - r.AnchorFrom.X }, r.Pivot with { X = 1f - r.Pivot.X },
            r.PositionFromAnchor with { X = -r.PositionFromAnchor.X }, r.SizeBeyondAnchors);
    }
}
