namespace Mudlark.Game.Input;

/// <summary>The kinds of device a player drives with.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
    /// <summary>The mouse or a finger on the screen.</summary>
    Pointer,
}
