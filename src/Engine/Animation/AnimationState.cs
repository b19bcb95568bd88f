using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Animation;

/// <summary>
/// A clip the animator can play, defined in code: what it does to the nodes at a time into the state, and
/// optionally what it draws on the screen. States are shared definitions; play state lives in the animator.
/// </summary>
public sealed class AnimationState
{
    public AnimationState(string name, float duration, bool loop = false, int layer = 0)
    {
        if (layer is < 0 or >= Animator.MaxLayers)
            throw new ArgumentOutOfRangeException(nameof(layer), $"layer must be 0..{Animator.MaxLayers - 1}");
        this.Name = name;
        this.Duration = MathF.Max(0f, duration);
        this.Loop = loop;
        this.Layer = layer;
    }

    public string Name { get; }

    /// <summary>Seconds; a state that does not loop ends after this.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Each layer plays one state at a time; states on different layers play together.</summary>
    public int Layer { get; }

    /// <summary>Poses nodes for a time in seconds into the state; run every frame while it plays, and once at its end.</summary>
    public Action<Animator, float>? Sample { get; init; }

    /// <summary>Draws into the screen overlay for a time in seconds into the state.</summary>
    public Action<Animator, Overlay, float>? Overlay { get; init; }

    public override string ToString() => Name;
}
