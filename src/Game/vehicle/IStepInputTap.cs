namespace Mudlark.Game.Vehicle;

/// <summary>
/// Sees what reaches the buggy's drive in each physics step once its controls are read, whatever scheme produced it:
/// a recording keeps it, a replay puts its own in its place.
/// </summary>
public interface IStepInputTap
{
    /// <summary>Whether the tap drives the buggy itself, so the player's rightings are ignored.</summary>
    bool Replays { get; }

    /// <summary>Called in every physics step between reading the controls and using them.</summary>
    void OnStepInput(BuggyControl car);
}
