namespace Mudlark.Game.Trial;

/// <summary>A finished run against the map's best.</summary>
/// <param name="Time">The run clock at the finish, seconds.</param>
/// <param name="PreviousBest">The map's best before this run, or null for a first run.</param>
/// <param name="Counts">Whether the run may be the map's best: the attract mode's runs are not.</param>
public sealed record TrialResult(int Seed, float Time, float? PreviousBest, bool Counts = true)
{
    public bool IsNewBest => Counts && (PreviousBest is not { } best || Time < best);

    /// <summary>Seconds slower (positive) or faster (negative) than the previous best.</summary>
    public float? Difference => PreviousBest is { } best ? Time - best : null;

}
