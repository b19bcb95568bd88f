using System.Collections;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Enables the animator on its node after a random delay, so copies of one animation run out of step.</summary>
public sealed class AnimStartOffset : Component
{
    /// <summary>Shortest start delay in scaled seconds.</summary>
    public float minSec;
    /// <summary>Longest start delay in scaled seconds.</summary>
    public float maxSec;

    protected override void OnFirstFrame() => StartRoutine(StartOffset());

    public IEnumerator StartOffset()
    {
        yield return new WaitGameSeconds(Engine.Random.Range(minSec, maxSec));
        var animator = Get<Animator>();
        if (animator != null) animator.Enabled = true;
    }
}
