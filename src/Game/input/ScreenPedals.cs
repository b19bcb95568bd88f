namespace Mudlark.Game.Input;

/// <summary>The on-screen pedals and buttons of the pedal scheme; as flags, those held at once.</summary>
[Flags]
public enum ScreenPedals
{
    None = 0,
    Throttle = 1,
    Brake = 2,
    HandBrake = 4,
    Boost = 8,
}
