using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Input;

/// <summary>The engine's input: the current frame's snapshot and edges against the previous frame.</summary>
public sealed class InputReader
{
    private readonly GameEngine _engine;
    private InputState _now = new();
    private InputState _before = new();

    internal InputReader(GameEngine engine)
    {
        _engine = engine;
        VirtualFinger = new VirtualFinger(this);
    }

    public IInputSource? Source { get; set; }

    /// <summary>The pointer that keyboard and gamepad press on the on-screen stick.</summary>
    public VirtualFinger VirtualFinger { get; }

    /// <summary>The device mouse, in pixels from the bottom-left.</summary>
    public Vector2 MousePosition => _now.MousePosition;

    /// <summary>
    /// The engine's current pointer: the virtual finger while it is down, else the first touch, else the mouse.
    /// </summary>
    public Vector2 PointerPosition =>
        VirtualFinger.IsDown ? VirtualFinger.Position
        : _now.Touches.Count > 0 ? _now.Touches[0].Position
        : _now.MousePosition;

    public bool IsMouseHeld(int button) => button == 0 && _now.MouseHeld;
    public bool WasMousePressed(int button) => button == 0 && _now.MouseHeld && !_before.MouseHeld;
    public bool WasMouseReleased(int button) => button == 0 && !_now.MouseHeld && _before.MouseHeld;
    public bool IsHeld(Key key) => _now.KeysHeld[(int)key];
    /// <summary>Pressed since the previous frame, also when it was let go again before this frame's poll.</summary>
    public bool WasPressed(Key key) => _now.KeyPresses[(int)key] > 0;

    /// <summary>How many times the key went down since the previous frame.</summary>
    public int PressCount(Key key) => _now.KeyPresses[(int)key];

    public bool WasReleased(Key key) => !_now.KeysHeld[(int)key] && _before.KeysHeld[(int)key];

    /// <summary>Touches of this frame, including those that ended since the previous frame.</summary>
    public int FingerCount => _now.Touches.Count;
    public TouchPoint GetFinger(int index) => _now.Touches[index];
    public bool TouchSupported => _now.TouchSupported;

    public bool GamepadAvailable => _now.GamepadAvailable;
    public float PadAxis(GamepadAxis axis) => _now.GamepadAxes[(int)axis];
    public bool IsPadHeld(GamepadButton b) => _now.GamepadButtons[(int)b];
    public bool WasPadPressed(GamepadButton b) => _now.GamepadButtons[(int)b] && !_before.GamepadButtons[(int)b];
    public bool WasPadReleased(GamepadButton b) => !_now.GamepadButtons[(int)b] && _before.GamepadButtons[(int)b];
    public Vector2 LeftStick => new(PadAxis(GamepadAxis.LeftX), PadAxis(GamepadAxis.LeftY));

    internal void Poll()
    {
        (_before, _now) = (_now, _before);
        _now.Reset();
        _now.MousePosition = _before.MousePosition;
        _now.TouchSupported = _engine.Device.TouchSupported;
        Source?.Poll(_now);
        CountHeldEdges();
        AssignTouchPhases();
        VirtualFinger.Update();
    }

    private void CountHeldEdges()
    {
        var presses = _now.KeyPresses;
        for (int i = 0; i < presses.Length; i++)
            if (presses[i] == 0 && _now.KeysHeld[i] && !_before.KeysHeld[i]) presses[i] = 1;
    }

    /// <summary>Sources report contacts only; phases come from comparing with the previous frame.</summary>
    private void AssignTouchPhases()
    {
        var now = _now.Touches;
        var before = _before.Touches;
        int contacts = now.Count;
        for (int i = 0; i < contacts; i++)
        {
            var t = now[i];
            int prev = IndexOfLive(before, t.FingerId);
            var phase = prev < 0 ? TouchStage.Down
                : before[prev].Position != t.Position ? TouchStage.Moved
                : TouchStage.Held;
            now[i] = t with { Phase = phase };
        }
        // A finger that lifted shows once more, at its last position, with the phase Ended.
        for (int i = 0; i < before.Count; i++)
        {
            var t = before[i];
            if (t.Phase is TouchStage.Up or TouchStage.Lost) continue;
            if (IndexOfLive(now, t.FingerId, contacts) < 0) now.Add(t with { Phase = TouchStage.Up });
        }
    }

    private static int IndexOfLive(List<TouchPoint> list, int fingerId, int count = -1)
    {
        if (count < 0) count = list.Count;
        for (int i = 0; i < count; i++)
            if (list[i].FingerId == fingerId && list[i].Phase is not (TouchStage.Up or TouchStage.Lost)) return i;
        return -1;
    }
}
