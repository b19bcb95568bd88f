using System.Numerics;

namespace Mudlark.Engine;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None, A, D, S, W, R, T, P, F3, F12, Escape, Space, Up, Down, Left, Right, PageUp, PageDown, LeftShift, M,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>Gamepad axes: sticks -1..1 with y up, triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Select, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
}

/// <summary>One touch point; positions in pixels with the origin at the bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>What a device reports for one frame.</summary>
public interface IInputSource
{
    /// <summary>
    /// Reads the device state into the frame snapshot: the fingers in contact (their phase is worked out by
    /// the engine), the mouse, held keys and the gamepad. Positions in pixels, origin bottom-left.
    /// </summary>
    void Poll(InputState state);
}

/// <summary>The input of one frame.</summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public Vector2 mousePosition;
    /// <summary>The primary mouse button.</summary>
    public bool mouseHeld;
    public readonly bool[] keysHeld = new bool[KeyCount];
    /// <summary>
    /// Presses of each key since the previous poll, for sources that see them: a tap that goes down and up
    /// between two polls is never held at a poll. A key that turned held counts one press when left at 0.
    /// </summary>
    public readonly int[] keyPresses = new int[KeyCount];
    public readonly List<Touch> touches = new();
    public bool touchSupported;
    public bool gamepadAvailable;
    public readonly float[] gamepadAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    public readonly bool[] gamepadButtons = new bool[Enum.GetValues<GamepadButton>().Length];

    internal void Reset()
    {
        touches.Clear();
        mouseHeld = false;
        Array.Clear(keysHeld);
        Array.Clear(keyPresses);
        gamepadAvailable = false;
        Array.Clear(gamepadAxes);
        Array.Clear(gamepadButtons);
    }
}

/// <summary>The engine's input: the current frame's snapshot and edges against the previous frame.</summary>
public sealed class Input
{
    private readonly Engine _engine;
    private InputState _now = new();
    private InputState _before = new();

    internal Input(Engine engine)
    {
        _engine = engine;
        virtualFinger = new VirtualFinger(this);
    }

    public IInputSource? Source { get; set; }

    /// <summary>The pointer that keyboard and gamepad press on the on-screen stick.</summary>
    public VirtualFinger virtualFinger { get; }

    /// <summary>The device mouse, in pixels from the bottom-left.</summary>
    public Vector2 mousePosition => _now.mousePosition;

    /// <summary>
    /// The engine's current pointer: the virtual finger while it is down, else the first touch, else the mouse.
    /// </summary>
    public Vector2 pointerPosition =>
        virtualFinger.isDown ? virtualFinger.position
        : _now.touches.Count > 0 ? _now.touches[0].position
        : _now.mousePosition;

    public bool GetMouseButton(int button) => button == 0 && _now.mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && _now.mouseHeld && !_before.mouseHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !_now.mouseHeld && _before.mouseHeld;
    public bool GetKey(Key key) => _now.keysHeld[(int)key];
    /// <summary>Pressed since the previous frame, also when it was let go again before this frame's poll.</summary>
    public bool GetKeyDown(Key key) => _now.keyPresses[(int)key] > 0;

    /// <summary>How many times the key went down since the previous frame.</summary>
    public int PressCount(Key key) => _now.keyPresses[(int)key];

    public bool GetKeyUp(Key key) => !_now.keysHeld[(int)key] && _before.keysHeld[(int)key];

    /// <summary>Touches of this frame, including those that ended since the previous frame.</summary>
    public int touchCount => _now.touches.Count;
    public Touch GetTouch(int index) => _now.touches[index];
    public bool touchSupported => _now.touchSupported;

    public bool gamepadAvailable => _now.gamepadAvailable;
    public float GetAxis(GamepadAxis axis) => _now.gamepadAxes[(int)axis];
    public bool GetGamepadButton(GamepadButton b) => _now.gamepadButtons[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _now.gamepadButtons[(int)b] && !_before.gamepadButtons[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => !_now.gamepadButtons[(int)b] && _before.gamepadButtons[(int)b];
    public Vector2 gamepadLeftStick => new(GetAxis(GamepadAxis.LeftX), GetAxis(GamepadAxis.LeftY));

    internal void Poll()
    {
        (_before, _now) = (_now, _before);
        _now.Reset();
        _now.mousePosition = _before.mousePosition;
        _now.touchSupported = _engine.Device.touchSupported;
        Source?.Poll(_now);
        CountHeldEdges();
        AssignTouchPhases();
        virtualFinger.Update();
    }

    private void CountHeldEdges()
    {
        var presses = _now.keyPresses;
        for (int i = 0; i < presses.Length; i++)
            if (presses[i] == 0 && _now.keysHeld[i] && !_before.keysHeld[i]) presses[i] = 1;
    }

    /// <summary>Sources report contacts only; phases come from comparing with the previous frame.</summary>
    private void AssignTouchPhases()
    {
        var now = _now.touches;
        var before = _before.touches;
        int contacts = now.Count;
        for (int i = 0; i < contacts; i++)
        {
            var t = now[i];
            int prev = IndexOfLive(before, t.fingerId);
            var phase = prev < 0 ? TouchPhase.Began
                : before[prev].position != t.position ? TouchPhase.Moved
                : TouchPhase.Stationary;
            now[i] = t with { phase = phase };
        }
        // A finger that lifted shows once more, at its last position, with the phase Ended.
        for (int i = 0; i < before.Count; i++)
        {
            var t = before[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (IndexOfLive(now, t.fingerId, contacts) < 0) now.Add(t with { phase = TouchPhase.Ended });
        }
    }

    private static int IndexOfLive(List<Touch> list, int fingerId, int count = -1)
    {
        if (count < 0) count = list.Count;
        for (int i = 0; i < count; i++)
            if (list[i].fingerId == fingerId && list[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }
}
