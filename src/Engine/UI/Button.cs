namespace Mudlark.Engine;

/// <summary>
/// A pressable UI element. Pressing it while interactable tints its graphic with the pressed colour until
/// the press ends; a release over it raises <see cref="onClick"/>. Derived buttons override the handlers,
/// run their own code and then call the base handler for the button's own behaviour.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public bool interactable = true;
    /// <summary>The graphic that is tinted; none takes the first graphic on the node.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Seconds a colour change takes (unscaled time); 0 changes at once.</summary>
    public float fadeDuration = 0.1f;
    public SceneEvent onClick = new();

    private bool _pressed;
    private Color _tint = Color.white;
    private Color _fadeFrom = Color.white;
    private Color _fadeTo = Color.white;
    private float _fadeElapsed;

    /// <summary>A press on the button is in progress and has not left it.</summary>
    public bool isPressed => _pressed;

    /// <summary>The tint the colour transitions aim for now.</summary>
    public Color targetTint => !interactable ? disabledColor : _pressed ? pressedColor : normalColor;

    public virtual void OnPointerDown(PointerEventData eventData) => _pressed = interactable;

    public virtual void OnPointerExit(PointerEventData eventData) => _pressed = false;

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) onClick.Invoke();
    }

    protected internal override void OnCreate()
    {
        targetGraphic ??= GetComponent<Graphic>();
        _tint = _fadeFrom = _fadeTo = targetTint;
        ApplyTint();
    }

    protected internal override void OnFrame()
    {
        var target = targetTint;
        if (target != _fadeTo)
        {
            _fadeFrom = _tint;
            _fadeTo = target;
            _fadeElapsed = 0f;
        }
        if (_tint == _fadeTo) return;
        _fadeElapsed += engine.Time.unscaledDeltaTime;
        _tint = _fadeElapsed < fadeDuration ? Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / fadeDuration) : _fadeTo;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (targetGraphic != null) targetGraphic.transitionTint = _tint;
    }
}
