using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Input;

/// <summary>
/// A polled cursor: follows the first touch, or the mouse while its primary button is held, and stays where
/// it was left otherwise. Raises down and up as a press starts and ends, and hover every frame.
/// </summary>
public sealed class BasicInputController : Component
{
    public event Action<Vector3>? OnHover;
    public event Action<Vector3>? OnDown;
    public event Action<Vector3>? OnUp;

    private Vector3 _lastPos;
    private Vector3 _cursorPos;
    private bool _isCursorDown;

    public Vector2 ScreenCenter()
    {
        var device = Engine.Device;
        return new Vector2(device.ScreenWidth / 2, device.ScreenHeight / 2);
    }

    public void RecenterCursor() => SetCursorPos(ScreenCenter(), true);

    public void SetCursorPos(Vector2 pos, bool updateLastPos)
    {
        if (updateLastPos) _lastPos = new Vector3(pos, 0f);
        _cursorPos = new Vector3(pos, 0f);
    }

    /// <summary>This frame's pointer position; also moves the cursor there.</summary>
    public Vector2 GetPosition()
    {
        var input = Engine.Input;
        Vector2 p;
        if (input.TouchSupported && input.FingerCount > 0) p = input.GetFinger(0).Position;
        else if (input.IsMouseHeld(0)) p = input.MousePosition;
        else p = new Vector2(_lastPos.X, _lastPos.Y);
        SetCursorPos(p, true);
        return p;
    }

    protected override void OnFirstFrame() => RecenterCursor();

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var p = GetPosition();
        _cursorPos = new Vector3(p, 0f);
        bool touching = input.TouchSupported && input.FingerCount > 0;
        if ((touching || input.IsMouseHeld(0)) && !_isCursorDown)
        {
            _isCursorDown = true;
            OnDown?.Invoke(_cursorPos);
        }
        bool lifted = input.TouchSupported && input.FingerCount == 0;
        if ((lifted || input.WasMouseReleased(0)) && _isCursorDown)
        {
            _isCursorDown = false;
            OnUp?.Invoke(_cursorPos);
        }
        OnHover?.Invoke(_cursorPos);
    }
}
