using System.Numerics;

namespace Mudlark.Engine;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None, A, D, S, W, R, T, P, F3, F12, Escape, Space, Up, Down, Left, Right, PageUp, PageDown, LeftShift,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch point; positions in pixels with the origin at the bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>What a device reports for one frame.</summary>
public interface IInputSource
{
    /// <summary>Reads the device state into the frame snapshot.</summary>
    void Poll(InputState state);
}

/// <summary>The input of one frame.</summary>
public sealed class InputState
{
    public Vector2 mousePosition;
    public bool mouseHeld;
    public readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    public readonly List<Touch> touches = new();
    public bool touchSupported;
    public Vector2 gamepadLeftStick;
    public bool gamepadAvailable;
}

/// <summary>The engine's input: the current frame's snapshot and edges against the previous frame.</summary>
public sealed class Input
{
    private readonly Engine _engine;
    private InputState _now = new();
    private InputState _before = new();

    internal Input(Engine engine) => _engine = engine;

    public IInputSource? Source { get; set; }

    public Vector2 mousePosition => _now.mousePosition;
    public bool GetMouseButton(int button) => button == 0 && _now.mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && _now.mouseHeld && !_before.mouseHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !_now.mouseHeld && _before.mouseHeld;
    public bool GetKey(Key key) => _now.keysHeld[(int)key];
    public bool GetKeyDown(Key key) => _now.keysHeld[(int)key] && !_before.keysHeld[(int)key];
    public bool GetKeyUp(Key key) => !_now.keysHeld[(int)key] && _before.keysHeld[(int)key];
    public int touchCount => _now.touches.Count;
    public Touch GetTouch(int index) => _now.touches[index];
    public bool touchSupported => _now.touchSupported;
    public Vector2 gamepadLeftStick => _now.gamepadLeftStick;

    internal void Poll()
    {
        (_before, _now) = (_now, _before);
        _now.touches.Clear();
        _now.mouseHeld = false;
        Array.Clear(_now.keysHeld);
        _now.gamepadLeftStick = Vector2.Zero;
        _now.mousePosition = _before.mousePosition;
        _now.touchSupported = _engine.Device.touchSupported;
        Source?.Poll(_now);
    }
}
