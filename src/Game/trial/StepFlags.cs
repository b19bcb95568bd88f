namespace Mudlark.Game.Trial;

/// <summary>The switches of a recorded physics step.</summary>
[Flags]
public enum StepFlags : byte
{
    None = 0,
    Brake = 1,
    Boost = 2,
    AutomaticGearbox = 4,
    Neutral = 8,
    /// <summary>The buggy was put back on its wheels just before this step.</summary>
    Righting = 16,
}
