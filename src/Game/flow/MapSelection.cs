namespace Mudlark.Game.Flow;

/// <summary>
/// The map the Game scene generates on its next load: the seed it was started with, until a player asks for a new
/// map at a completion. A reload (the completion's, the restart key's) races the same map again.
/// </summary>
public sealed class MapSelection(int seed)
{
    public int Seed { get; private set; } = seed;

    /// <summary>Picks another map for the next load, as a launch without a seed does.</summary>
    public void PickNew(int seed) => Seed = seed;
}
