using System.Numerics;
using Mudlark.Game.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

/// <summary>Herds and crowds of a seed's level: all of them placed, and in the same places whenever the navigation mesh comes.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class HerdPlacementTests
{
    private static List<(int count, Vector3[] at)> Herds(int seed, int drawsBefore)
    {
        // Not deterministic: the mesh is built on a worker and comes in whatever frame it is done.
        using var game = new HeadlessGame(deterministic: false);
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: seed);
        game.Load(GameScene.Name);
        // Whatever else drew from the shared generator before the mesh came.
        for (int i = 0; i < drawsBefore; i++) game.Engine.Random.NextUInt();
        var herds = new List<Herd>();
        game.RunUntilDone(() => game.Engine.Navigation.Pieces.Count > 0, "the navigation mesh", 60);
        game.Frames(2);
        foreach (var scene in game.Engine.Scenes.Loaded) scene.FindAll(herds);
        return herds.Select(h => (h.count, h.members.Select(m => m.Position).ToArray())).ToList();
    }

    [Theory]
    [InlineData(31337)]
    [InlineData(2147483647)]
    public void Every_member_finds_walkable_ground_and_the_same_seed_puts_each_in_the_same_place(int seed)
    {
        var first = Herds(seed, 0);
        var again = Herds(seed, 977);
        Assert.NotEmpty(first);
        Assert.All(first, h => Assert.Equal(h.count, h.at.Length));
        Assert.Equal(first.Count, again.Count);
        for (int i = 0; i < first.Count; i++) Assert.Equal(first[i].at, again[i].at);
    }
}
