namespace Mudlark.Game.Trial;

/// <summary>A replay the game plays instead of a player's run.</summary>
/// <param name="Headless">The headless check: the simulation is held through the frames the recording held it.</param>
public sealed record ReplayPlayback(Replay Replay, bool Headless)
{
    /// <summary>Re-simulated from its steps; otherwise its pose track shows as a ghost beside a buggy the player drives.</summary>
    public bool Resimulated => Replay.Resimulates;
}
