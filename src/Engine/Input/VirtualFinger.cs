using System.Numerics;

namespace Mudlark.Engine;

/// <summary>
/// A pointer pressed by the keyboard (arrow keys, WASD) or the gamepad's left stick on a target rectangle,
/// usually the on-screen stick's base. While a direction is held it is down at the target's centre (taken
/// at the press) offset by the direction times half the target's width; letting go lifts it. The UI event
/// system treats it as one more finger, so whatever listens to touches needs nothing extra for it.
/// </summary>
public sealed class VirtualFinger
{
    /// <summary>Stick deflections below this leave the finger up (sticks rest slightly off centre).</summary>
    public float stickDeadZone = 0.2f;

    private readonly Input _input;
    private Vector2 _anchor;
    private float _reach;

    internal VirtualFinger(Input input) => _input = input;

    /// <summary>The rectangle the finger presses on; none leaves it up.</summary>
    public RectTransform? target { get; set; }

    public bool isDown { get; private set; }

    /// <summary>Down in the previous frame.</summary>
    public bool wasDown { get; private set; }

    /// <summary>Pixels from the bottom-left; kept at the last place after the finger lifts.</summary>
    public Vector2 position { get; private set; }

    /// <summary>Where the current or last press landed: the target's centre at that moment.</summary>
    public Vector2 pressPosition => _anchor;

    internal void Update()
    {
        wasDown = isDown;
        bool held = ReadAxes(out var dir);
        var t = target;
        if (!held || t == null || t.IsDestroyed || !t.isActiveAndEnabled)
        {
            isDown = false;
            return;
        }
        if (!isDown)
        {
            var r = t.GetScreenRect();
            _anchor = r.center;
            _reach = r.width * 0.5f;
            isDown = true;
        }
        position = _anchor + dir * _reach;
    }

    private bool ReadAxes(out Vector2 dir)
    {
        var i = _input;
        bool right = i.GetKey(Key.Right) || i.GetKey(Key.D);
        bool left = i.GetKey(Key.Left) || i.GetKey(Key.A);
        bool up = i.GetKey(Key.Up) || i.GetKey(Key.W);
        bool down = i.GetKey(Key.Down) || i.GetKey(Key.S);
        if (right || left || up || down)
        {
            dir = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
            if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
            return true;
        }
        dir = i.gamepadAvailable ? i.gamepadLeftStick : Vector2.Zero;
        float len = dir.Length();
        if (len < stickDeadZone) return false;
        if (len > 1f) dir /= len;
        return true;
    }
}
