using Mudlark.Engine.Input;
using Mudlark.Game.Framework;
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

    private ControlsHintView Hint => (ControlsHintView)View;
    private float _left;
    private bool _fading;

    public bool Showing => View.BG!.IsActivated;

    protected override void OnActivityStart(ActivityStart data)
    {
        if (_shownThisSession) return;
        _shownThisSession = true;
        base.OnActivityStart(data);
        _left = ShowSeconds;
        _fading = false;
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
            if (_left <= 0f || AnyInput(Engine.Input)) StartFade();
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

    private static bool AnyInput(InputReader input)
    {
        if (input.FingerCount > 0 || input.IsMouseHeld(0) || input.LeftStick.LengthSquared() > 0.04f) return true;
        foreach (var key in Keys)
            if (key != Key.None && input.IsHeld(key)) return true;
        return false;
    }

    /// <summary>Lets the hint show again (tests that start a fresh session).</summary>
    internal static void ForgetSession() => _shownThisSession = false;
}
