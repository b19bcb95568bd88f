using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>Makes this node's rectangle the place the virtual finger presses on, while the component is live.</summary>
public sealed class VirtualFingerTarget : Component, IFingerTarget
{
    private UIRect? _rect;

    /// <summary>The keys that push the finger while this target is the one it presses on.</summary>
    public KeyDirection[] Keys = [];

    protected internal override void OnEnabled()
    {
        _rect = Get<UIRect>() ?? Node.Add<UIRect>();
        var finger = Engine.Input.VirtualFinger;
        finger.Target = this;
        finger.Keys = Keys;
    }

    public bool TryGetScreenRect(out Rect rect)
    {
        var r = _rect;
        bool live = r != null && !r.IsDestroyed && r.IsLive;
        rect = live ? r!.GetScreenRect() : default;
        return live;
    }

    protected internal override void OnDisabled()
    {
        var finger = Engine.Input.VirtualFinger;
        if (finger.Target != this) return;
        finger.Target = null;
        finger.Keys = [];
    }
}
