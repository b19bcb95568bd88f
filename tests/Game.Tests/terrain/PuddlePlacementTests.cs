/*
 * Generates the level for several seeds, builds it in a headless scene and checks the ground
 * around the rim of each puddle. Inactive puddles are searched too, and an empty result fails, so
 * the loop cannot pass without checking anything.
 */
using System.Numerics;
using Mudlark.Game.Terrain;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>A puddle's water is a flat disc: it lies in a basin, never over ground that falls away under its edge.</summary>
public sealed class PuddlePlacementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(31337)]
    public void Every_puddle_lies_in_a_basin_with_no_edge_over_falling_ground(int seed)
    {
        var level = GeneratedLevel.Generate(seed);
        using var game = new Mudlark.Harness.HeadlessGame();
        game.WithScene("Level", _ => LevelTerrainTools.Build(level)).Load("Level");
        var terrain = level.Entries[0].Terrain!;
        var puddles = new List<MudPuddle>();
        game.Engine.Scenes.ActiveScene!.FindAll(puddles, includeInactive: true);
        Assert.NotEmpty(puddles);
        foreach (var puddle in puddles)
        {
            var at = puddle.Node.Parent!.Position;
            // Sixteen rim points lie 22.5 degrees apart; i = 4 gives a quarter turn, straight
            // along +Z.
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16f;
                var edge = at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * LevelObjects.PuddleRadius;
                float ground = terrain.Node.Position.Y + terrain.HeightAt(edge);
                // Ground may rise above the water but may drop 5 cm at most: water at 10 needs
                // ground of at least 9.95.
                Assert.True(ground >= at.Y - 0.05f, $"seed {seed}: the puddle at {at} stands {at.Y - ground:F2} m over the ground at its edge {edge}");
            }
        }
    }
}
