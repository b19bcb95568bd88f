using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Raises its scene-configured event a delay after each enabling.</summary>
public sealed class WhenEnabled : Component
{
    public SceneEvent enable = new();
    /// <summary>Delay in scaled seconds.</summary>
    public float delayTime;

    protected override void OnEnabled() => CallLater(nameof(WaitToInvoke), delayTime);

    public void WaitToInvoke() => enable.Raise();
}
