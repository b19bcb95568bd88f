namespace Mudlark.Game.Trial;

/// <summary>One frame of a recorded run: its time, and whether the simulation was paused through it.</summary>
/// <remarks>Ruts and the gearbox's delays go by frames, so a run re-simulates exactly only over the same frames.</remarks>
public readonly record struct FrameTiming(float Seconds, bool Paused);
