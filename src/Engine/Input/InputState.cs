using System.Numerics;

namespace Mudlark.Engine.Input;

/// <summary>The input of one frame.</summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public Vector2 MousePosition;
    /// <summary>The primary mouse button.</summary>
    public bool MouseHeld;
    public readonly bool[] KeysHeld = new bool[KeyCount];
    /// <summary>
    /// Presses of each key since the previous poll, for sources that see them: a tap that goes down and up
    /// between two polls is never held at a poll. A key that turned held counts one press when left at 0.
    /// </summary>
    public readonly int[] KeyPresses = new int[KeyCount];
    public readonly List<TouchPoint> Touches = new();
    public bool TouchSupported;
    public bool GamepadAvailable;
    public readonly float[] GamepadAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    public readonly bool[] GamepadButtons = new bool[Enum.GetValues<GamepadButton>().Length];

    internal void Reset()
    {
        Touches.Clear();
        MouseHeld = false;
        Array.Clear(KeysHeld);
        Array.Clear(KeyPresses);
        GamepadAvailable = false;
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
    }
}
