using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>
/// Raises its scene-configured event a delay after each disabling, whether the component alone or its whole node
/// was switched off (the delayed call holds while the node is off; a destroyed node raises nothing).
/// </summary>
public sealed class WhenDisabled : Component
{
    public SceneEvent disabled = new();
    /// <summary>Delay in scaled seconds.</summary>
    public float delayTime;

    protected override void OnDisabled() => CallLater(nameof(WaitToInvoke), delayTime, evenWhenOff: true);

    public void WaitToInvoke() => disabled.Raise();
}
