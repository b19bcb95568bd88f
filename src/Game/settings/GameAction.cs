namespace Mudlark.Game.Settings;

/// <summary>What a key can be bound to.</summary>
public enum GameAction
{
    Forward,
    SteerLeft,
    SteerRight,
    Brake,
    Restart,
    RightTheCar,
    Pause,
    Camera,
    Gearbox,
    HandBrake,
    Boost,
}
