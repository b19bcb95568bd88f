using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>
/// Raises its scene-configured event a delay after each disabling. Delayed calls wait for a live node, so this
/// fires when the component alone is switched off, not when its node is deactivated.
/// </summary>
public sealed class WhenDisabled : Component
{
    public SceneEvent disabled = new();
    /// <summary>Delay in scaled seconds.</summary>
    public float delayTime;

    protected override void OnDisabled() => CallLater(nameof(WaitToInvoke), delayTime);

    public void WaitToInvoke() => disabled.Raise();
}
