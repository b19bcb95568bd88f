using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>Makes this node's rectangle the place the virtual finger presses on, while the component is live.</summary>
public sealed class VirtualFingerTarget : Component
{
    /// <summary>The keys that push the finger while this target is the one it presses on.</summary>
    public KeyDirection[] Keys = [];

    protected internal override void OnEnabled()
    {
        var rt = Get<UIRect>() ?? Node.Add<UIRect>();
        var finger = Engine.Input.VirtualFinger;
        finger.Target = rt;
        finger.Keys = Keys;
    }

    protected internal override void OnDisabled()
    {
        var finger = Engine.Input.VirtualFinger;
        if (finger.Target == null || finger.Target.Node != Node) return;
        finger.Target = null;
        finger.Keys = [];
    }
}
