namespace Mudlark.Game.Trial;

/// <summary>A replay file that is damaged, foreign or from a format this build does not read.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
