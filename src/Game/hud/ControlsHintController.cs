using Mudlark.Engine.Input;
using Mudlark.Game.Framework;
using Mudlark.Game.Input;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Hud;

/// <summary>
/// On the session's first run, a hint of the controls that fades out after a few seconds or as soon as the
/// player touches anything.
/// </summary>
public sealed class ControlsHintController : LevelRunController
{
    public const float ShowSeconds = 7f;
    public const float FadeSeconds = 0.8f;

    private static bool _shownThisSession;

    /// <summary>The polled cursor whose press (a touch or the mouse button) fades the hint.</summary>
    public BasicInputController? pointer;

    private ControlsHintView Hint => (ControlsHintView)View;
    private float _left;
    private bool _fading;
    private bool _pressed;

    public bool Showing => View.BG!.IsActivated;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (pointer != null) pointer.OnDown += Pressed;
    }

    protected override void OnDestroyed()
    {
        if (pointer != null) pointer.OnDown -= Pressed;
        base.OnDestroyed();
    }

    private void Pressed(System.Numerics.Vector3 at) => _pressed = true;

    protected override void OnActivityStart(ActivityStart data)
    {
        if (_shownThisSession) return;
        _shownThisSession = true;
        base.OnActivityStart(data);
        _left = ShowSeconds;
        _fading = false;
        _pressed = false;
        Hint.fader?.Set(1f);
    }

    // It goes on its own time; the end of the run does not cut it short.
    protected override void OnActivityComplete(ActivityComplete data)
    {
    }

    protected override void OnFrame()
    {
        if (!Showing) return;
        if (!_fading)
        {
            _left -= Engine.Time.RealFrameSeconds;
            if (_left <= 0f || _pressed || AnyInput(Engine.Input)) StartFade();
            return;
        }
        if (Hint.fader == null || Hint.fader.IsOut) View.Hide();
    }

    private void StartFade()
    {
        _fading = true;
        Hint.fader?.FadeOut(FadeSeconds);
    }

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>A held key or a pushed stick; presses of the pointer come from <see cref="pointer"/>.</summary>
    private static bool AnyInput(InputReader input)
    {
        if (input.LeftStick.LengthSquared() > 0.04f) return true;
        foreach (var key in Keys)
            if (key != Key.None && input.IsHeld(key)) return true;
        return false;
    }

    /// <summary>Lets the hint show again (tests that start a fresh session).</summary>
    internal static void ForgetSession() => _shownThisSession = false;
}
