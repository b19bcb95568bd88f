using System.Collections;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Switches its node off (or destroys it) a while after each enabling: short-lived effects.</summary>
public sealed class DisableTimed : Component
{
    /// <summary>Delay in scaled seconds.</summary>
    public float disableAfterSeconds;
    /// <summary>Destroy the node instead of deactivating it.</summary>
    public bool destroy;

    protected override void OnEnabled() => StartRoutine(Disable());

    public IEnumerator Disable()
    {
        yield return new WaitGameSeconds(disableAfterSeconds);
        if (destroy) Node.Destroy(Node);
        else Node.SetActivation(false);
    }
}
