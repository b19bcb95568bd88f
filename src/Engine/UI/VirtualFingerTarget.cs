namespace Mudlark.Engine;

/// <summary>Makes this node's rectangle the place the virtual finger presses on, while the component is live.</summary>
public sealed class VirtualFingerTarget : Component
{
    protected internal override void OnEnabled()
    {
        var rt = GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
        engine.Input.virtualFinger.target = rt;
    }

    protected internal override void OnDisabled()
    {
        var finger = engine.Input.virtualFinger;
        if (finger.target != null && finger.target.node == node) finger.target = null;
    }
}
