using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Vehicle;
using Mudlark.Platform;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>
/// Drives the level through the on-screen stick, as a finger would: it holds a pointer on the stick's base and
/// moves it toward the bearing of the current checkpoint. It reads the scene but acts only through input. A
/// full-screen ad that covers the game is closed as a player would: the finger lifts, and once the countdown is
/// over it taps the close button (attract mode would otherwise stand at the first interstitial for good).
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Seconds of level time before the finger goes down (a press in the first moments counts as a double tap).</summary>
    public float startDelay = 1f;
    /// <summary>Heading error, degrees, that gives a full sideways throw.</summary>
    public float fullLockError = 35f;
    public float stuckSpeed = 4f;
    public float stuckSeconds = 2.5f;
    public float reverseSeconds = 1.8f;
    /// <summary>Heading error, degrees, and speed above which the autopilot brakes into the turn.</summary>
    public float turnBrakeError = 55f;
    public float turnBrakeSpeed = 45f;

    /// <summary>Seconds the righting button must have shown before the autopilot taps it, as a player would.</summary>
    public float rightAfter = 2f;

    private AutopilotInput? _input;
    private UIRect? _righting;
    private float _rightingShownFor;
    private int _rightingStep;
    private LevelControl? _level;
    private OnscreenJoyStick? _stick;
    private UIRect? _base;
    private float _slowFor;
    private float _reverseFor;
    private bool _tapping;

    protected override void OnCreate()
    {
        var input = Engine.Input;
        _input = input.Source as AutopilotInput ?? new AutopilotInput(input.Source);
        input.Source = _input;
    }

    protected override void OnFirstFrame()
    {
        _level = Engine.Scenes.FindFirst<LevelControl>();
        _stick = Engine.Scenes.FindFirst<OnscreenJoyStick>();
        _base = _stick?.rectTrans;
        _righting = Engine.Scenes.FindFirst<RightingPrompt>()?.button?.Get<UIRect>();
    }

    protected override void OnDisabled()
    {
        if (_input != null) _input.FingerDown = false;
    }

    protected override void OnFrame()
    {
        var input = _input!;
        if (ServiceStandIns.Current?.Ads.Screen is { } ad)
        {
            CloseAd(input, ad.IsFinished ? ad.CloseButton.Get<UIRect>() : null);
            return;
        }
        _tapping = false;
        if (RightTheBuggy(input)) return;
        var buggy = _level?.Buggy;
        var target = _level?.CurrentCheckPoint;
        if (buggy == null || target == null || _base == null || Engine.Time.SinceSceneLoad < startDelay)
        {
            input.FingerDown = false;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        _base.GetCornersInWorld(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        float radius = MathF.Abs(corners[2].X - corners[0].X) * 0.5f;

        var steer = Steering(buggy, target.Position, Engine.Time.Delta);
        input.FingerDown = true;
        input.FingerPosition = input.WasDown ? centre + steer * radius : centre;
    }

    /// <summary>Down on the close button one frame, up the next: a tap, which the button takes on the release.</summary>
    /// <summary>
    /// On its side or stuck, the buggy shows the righting button; once it has shown a while the finger leaves the
    /// stick and taps it, a step a frame: up, down on the button, up over it. False while there is nothing to do.
    /// </summary>
    private bool RightTheBuggy(AutopilotInput input)
    {
        _rightingShownFor = _righting is { Node.IsActivated: true } ? _rightingShownFor + Engine.Time.Delta : 0f;
        if (_rightingStep == 0 && _rightingShownFor < rightAfter) return false;
        switch (_rightingStep)
        {
            case 0:
                input.FingerDown = false;
                _rightingStep = 1;
                break;
            case 1:
                input.FingerPosition = _righting!.GetScreenRect().Center;
                input.FingerDown = true;
                _rightingStep = 2;
                break;
            default:
                input.FingerDown = false;
                _rightingStep = 0;
                _rightingShownFor = 0f;
                break;
        }
        return true;
    }

    private void CloseAd(AutopilotInput input, UIRect? close)
    {
        if (close == null || _tapping)
        {
            input.FingerDown = false;
            _tapping = false;
            return;
        }
        input.FingerPosition = close.GetScreenRect().Center;
        input.FingerDown = true;
        _tapping = true;
    }

    /// <summary>Stick deflection in [-1, 1]² for the heading error; reverses out when stuck.</summary>
    private Vector2 Steering(BuggyControl buggy, Vector3 target, float dt)
    {
        var car = buggy.Node;
        var to = target - car.Position;
        var fwd = car.Forward;
        // Signed heading error about +y: positive when the target lies to the right.
        float error = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(fwd.X, fwd.Z)) * MathExtF.DegreesPerRadian;
        error = MathExtF.Repeat(error + 180f, 360f) - 180f;
        float side = MathExtF.Clamp(error / fullLockError, -1f, 1f);

        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            return new Vector2(-side, -1f);
        }
        _slowFor = MathF.Abs(buggy.speed) < stuckSpeed ? _slowFor + dt : 0f;
        if (_slowFor > stuckSeconds)
        {
            _slowFor = 0f;
            _reverseFor = reverseSeconds;
        }
        // Far off the bearing at speed, pull back: the buggy brakes and turns inside its full-throttle circle.
        float throttle = MathF.Abs(error) > turnBrakeError && buggy.speed > turnBrakeSpeed ? -1f : 1f;
        return new Vector2(side, throttle);
    }

    /// <summary>The input source that adds the autopilot's finger (as the mouse) to what the devices report.</summary>
    public sealed class AutopilotInput(IInputSource? inner) : IInputSource
    {
        public bool FingerDown;
        public Vector2 FingerPosition;
        public bool WasDown { get; private set; }

        public void Poll(InputState state)
        {
            inner?.Poll(state);
            if (FingerDown)
            {
                state.MouseHeld = true;
                state.MousePosition = FingerPosition;
            }
            // A finger lifts where it was: a button takes the tap only when released over it.
            else if (WasDown) state.MousePosition = FingerPosition;
            WasDown = FingerDown;
        }
    }
}
