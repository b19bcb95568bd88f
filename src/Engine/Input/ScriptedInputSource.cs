using System.Numerics;

namespace Mudlark.Engine.Input;

/// <summary>
/// An input device driven by code: tests and automation press, move and release pointers, keys and gamepad
/// controls between frames, and each frame's poll reports the state as it stands.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<(int id, Vector2 position)> _fingers = new();
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly int[] _taps = new int[Enum.GetValues<Key>().Length];
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly bool[] _buttons = new bool[Enum.GetValues<GamepadButton>().Length];

    public Vector2 MousePosition;
    public bool MouseHeld;
    /// <summary>Overrides the device's touch support when set.</summary>
    public bool? TouchSupported;
    public bool GamepadAvailable;

    public void MoveMouse(float x, float y) => MousePosition = new Vector2(x, y);

    public void PressMouse(float x, float y)
    {
        MoveMouse(x, y);
        MouseHeld = true;
    }

    public void ReleaseMouse() => MouseHeld = false;

    /// <summary>Puts a finger down, or moves it when it is already down.</summary>
    public void Touch(int id, float x, float y)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].id != id) continue;
            _fingers[i] = (id, new Vector2(x, y));
            return;
        }
        _fingers.Add((id, new Vector2(x, y)));
    }

    public void Lift(int id)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].id == id) { _fingers.RemoveAt(i); return; }
    }

    public void HoldKey(Key key) => _keys[(int)key] = true;

    public void ReleaseKey(Key key) => _keys[(int)key] = false;

    public void ReleaseAllKeys() => Array.Clear(_keys);

    /// <summary>A press and release before the next poll: the key is never seen held, only pressed.</summary>
    public void TapKey(Key key) => _taps[(int)key]++;

    public void SetAxis(GamepadAxis axis, float value)
    {
        GamepadAvailable = true;
        _axes[(int)axis] = value;
    }

    public void SetButton(GamepadButton button, bool held)
    {
        GamepadAvailable = true;
        _buttons[(int)button] = held;
    }

    public void Poll(InputState state)
    {
        state.MousePosition = MousePosition;
        state.MouseHeld = MouseHeld;
        if (TouchSupported is { } t) state.TouchSupported = t;
        foreach (var (id, pos) in _fingers) state.Touches.Add(new TouchPoint(id, pos, TouchStage.Down));
        _keys.CopyTo(state.KeysHeld, 0);
        _taps.CopyTo(state.KeyPresses, 0);
        Array.Clear(_taps);
        state.GamepadAvailable = GamepadAvailable;
        _axes.CopyTo(state.GamepadAxes, 0);
        _buttons.CopyTo(state.GamepadButtons, 0);
    }
}
