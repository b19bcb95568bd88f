using System.Numerics;

namespace Mudlark.Engine.Input;

/// <summary>
/// A pointer pressed by the keyboard (the keys the game binds) or the gamepad's left stick on a target rectangle,
/// usually the on-screen stick's base. While a direction is held it is down at the target's centre (taken
/// at the press) offset by the direction times half the target's width; letting go lifts it. The UI event
/// system treats it as one more finger, so whatever listens to touches needs nothing extra for it.
/// </summary>
public sealed class VirtualFinger
{
    /// <summary>Stick deflections below this leave the finger up (sticks rest slightly off centre).</summary>
    public float StickDeadZone = 0.2f;

    private readonly InputReader _input;
    private Vector2 _anchor;
    private float _reach;

    internal VirtualFinger(InputReader input) => _input = input;

    /// <summary>Keys that push the finger, and which way; none by default.</summary>
    public KeyDirection[] Keys { get; set; } = [];

    /// <summary>The rectangle the finger presses on; none leaves it up.</summary>
    public IFingerTarget? Target { get; set; }

    public bool IsDown { get; private set; }

    /// <summary>Down in the previous frame.</summary>
    public bool WasDown { get; private set; }

    /// <summary>Pixels from the bottom-left; kept at the last place after the finger lifts.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Where the current or last press landed: the target's centre at that moment.</summary>
    public Vector2 PressPosition => _anchor;

    internal void Update()
    {
        WasDown = IsDown;
        bool held = ReadAxes(out var dir);
        if (!held || Target == null || !Target.TryGetScreenRect(out var r))
        {
            IsDown = false;
            return;
        }
        if (!IsDown)
        {
            _anchor = r.Center;
            _reach = r.Width * 0.5f;
            IsDown = true;
        }
        Position = _anchor + dir * _reach;
    }

    private bool ReadAxes(out Vector2 dir)
    {
        var i = _input;
        // Each way counts once, however many of its keys are held.
        bool right = false, left = false, up = false, down = false;
        foreach (var k in Keys)
        {
            if (!i.IsHeld(k.Key)) continue;
            right |= k.Direction.X > 0f;
            left |= k.Direction.X < 0f;
            up |= k.Direction.Y > 0f;
            down |= k.Direction.Y < 0f;
        }
        if (right || left || up || down)
        {
            dir = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
            if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
            return true;
        }
        dir = i.GamepadAvailable ? i.LeftStick : Vector2.Zero;
        float len = dir.Length();
        if (len < StickDeadZone) return false;
        if (len > 1f) dir /= len;
        return true;
    }
}
