using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>
/// A pressable UI element. Pressing it while interactable tints its graphic with the pressed colour until
/// the press ends; a release over it raises <see cref="Clicked"/>. Derived buttons override the handlers,
/// run their own code and then call the base handler for the button's own behaviour.
/// </summary>
public class Button : Component, IPressHandler, IReleaseHandler, ILeaveHandler, IClickHandler
{
    public bool IsInteractive = true;
    /// <summary>The graphic that is tinted; none takes the first graphic on the node.</summary>
    public UIVisual? Target;
    public Color IdleColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Seconds a colour change takes (unscaled time); 0 changes at once.</summary>
    public float TintSeconds = 0.1f;
    public SceneEvent Clicked = new();

    private bool _pressed;
    private Color _tint = Color.White;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;

    /// <summary>A press on the button is in progress and has not left it.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The tint the colour transitions aim for now.</summary>
    public Color TargetTint => !IsInteractive ? DisabledColor : _pressed ? PressedColor : IdleColor;

    public virtual void OnPress(PointerState eventData) => _pressed = IsInteractive;

    public virtual void OnLeave(PointerState eventData) => _pressed = false;

    public virtual void OnRelease(PointerState eventData) => _pressed = false;

    public virtual void OnClick(PointerState eventData)
    {
        if (IsInteractive) Clicked.Raise();
    }

    protected internal override void OnCreate()
    {
        Target ??= Get<UIVisual>();
        _tint = _fadeFrom = _fadeTo = TargetTint;
        ApplyTint();
    }

    protected internal override void OnFrame()
    {
        var target = TargetTint;
        if (target != _fadeTo)
        {
            _fadeFrom = _tint;
            _fadeTo = target;
            _fadeElapsed = 0f;
        }
        if (_tint == _fadeTo) return;
        _fadeElapsed += Engine.Time.RealFrameSeconds;
        _tint = _fadeElapsed < TintSeconds ? Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / TintSeconds) : _fadeTo;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (Target != null) Target.TransitionTint = _tint;
    }
}
