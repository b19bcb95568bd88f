namespace Mudlark.Engine.Input;

/// <summary>What a device reports for one frame.</summary>
public interface IInputSource
{
    /// <summary>
    /// Reads the device state into the frame snapshot: the fingers in contact (their phase is worked out by
    /// the engine), the mouse, held keys and the gamepad. Positions in pixels, origin bottom-left.
    /// </summary>
    void Poll(InputState state);
}
