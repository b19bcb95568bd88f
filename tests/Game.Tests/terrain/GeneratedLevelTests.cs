using System.Numerics;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Tests.Terrain;

public sealed class GeneratedLevelTests
{
    [Fact]
    public void A_seed_gives_the_same_level_every_time_and_another_seed_another_level()
    {
        var a = GeneratedLevel.Generate(7);
        var b = GeneratedLevel.Generate(7);
        var c = GeneratedLevel.Generate(8);
        Assert.True(a.Composition.Heights(0).SequenceEqual(b.Composition.Heights(0)));
        Assert.True(a.Composition.SplatWeights(0).SequenceEqual(b.Composition.SplatWeights(0)));
        Assert.Equal(a.Composition.Trees(0), b.Composition.Trees(0));
        Assert.Equal(a.Plan.CheckPoints, b.Plan.CheckPoints);
        Assert.NotEqual(a.Plan.Start, c.Plan.Start);
        Assert.False(a.Composition.Heights(0).SequenceEqual(c.Composition.Heights(0)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void The_route_stays_inside_the_rim_with_legs_a_drive_long_and_starts_on_flat_ground(int seed)
    {
        var level = GeneratedLevel.Generate(seed);
        var route = level.Plan.Route();
        Assert.Equal(LevelPlan.CheckPointCount + 1, route.Count);
        Assert.All(route, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) <= LevelPlan.RouteHalfExtent));
        for (int i = 1; i < route.Count; i++) Assert.InRange(Vector2.Distance(route[i - 1], route[i]), 60f, 500f);
        // The start pad is flat: the ground 6 m around the start is within half a metre of it.
        var heights = level.Composition.Heights(0).ToArray();
        float At(Vector2 p)
        {
            int col = (int)MathF.Round((p.X - LevelPlan.Corner.X) / 2f), row = (int)MathF.Round((p.Y - LevelPlan.Corner.Y) / 2f);
            return heights[row * 1025 + col];
        }
        float start = At(level.Plan.Start);
        foreach (var d in new[] { new Vector2(6f, 0f), new Vector2(-6f, 0f), new Vector2(0f, 6f), new Vector2(0f, -6f) })
            Assert.InRange(At(level.Plan.Start + d), start - 0.5f, start + 0.5f);
        Assert.NotEmpty(level.Composition.Objects(0));
    }
}
