namespace Mudlark.Engine;

/// <summary>Makes this node's rectangle the place the virtual finger presses on, while the component is live.</summary>
public sealed class VirtualFingerTarget : Component
{
    protected internal override void OnEnabled()
    {
        var rt = Get<UiRect>() ?? Node.Add<UiRect>();
        Engine.Input.VirtualFinger.Target = rt;
    }

    protected internal override void OnDisabled()
    {
        var finger = Engine.Input.VirtualFinger;
        if (finger.Target != null && finger.Target.Node == Node) finger.Target = null;
    }
}
