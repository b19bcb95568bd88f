namespace Mudlark.Game.Vehicle;

/// <summary>How player input reaches the drive step.</summary>
public enum ControlMode
{
    simple = 1,
    touch = 2,
}
