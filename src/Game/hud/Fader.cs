using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Hud;

/// <summary>
/// Fades every UI element below its node in and out together, from the colours they were built with. Runs on
/// real time, so fades also play while the game is paused or the time scale is changed.
/// </summary>
public sealed class Fader : Component
{
    private readonly List<(UIVisual graphic, float alpha)> _graphics = new();
    private float _alpha = 1f;
    private float _target = 1f;
    private float _rate;

    public float Alpha => _alpha;

    /// <summary>Faded right out and not fading in.</summary>
    public bool IsOut => _alpha <= 0f && _target <= 0f;

    protected override void OnCreate()
    {
        foreach (var g in Node.FindAllInSubtree<UIVisual>(includeInactive: true)) _graphics.Add((g, g.Color.A));
    }

    public void FadeIn(float seconds) => FadeTo(1f, seconds);

    public void FadeOut(float seconds) => FadeTo(0f, seconds);

    public void FadeTo(float alpha, float seconds)
    {
        _target = MathExtF.Clamp01(alpha);
        _rate = seconds > 0f ? 1f / seconds : float.PositiveInfinity;
        if (float.IsPositiveInfinity(_rate)) Apply(_target);
    }

    /// <summary>Jumps to an opacity at once.</summary>
    public void Set(float alpha)
    {
        _target = MathExtF.Clamp01(alpha);
        Apply(_target);
    }

    protected override void OnFrame()
    {
        if (_alpha == _target) return;
        Apply(MathExtF.StepToward(_alpha, _target, _rate * Engine.Time.RealFrameSeconds));
    }

    private void Apply(float alpha)
    {
        _alpha = alpha;
        foreach (var (graphic, built) in _graphics) graphic.Color = graphic.Color.WithAlpha(built * alpha);
    }
}
