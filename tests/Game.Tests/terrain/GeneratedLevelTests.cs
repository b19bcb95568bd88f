/*
 * Checks the level made from a seed, first as plain data and then as a scene that
 * LevelTerrainTools builds from it and a headless game loads. Ground, trees and tints are prepared
 * with the level, and the terrains take them over when the scene loads. Anything to be compared
 * with the prepared data must therefore be copied or queued before Load.
 */
using System.Numerics;
using Mudlark.Engine.Rendering;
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
        // Compared value by value with no tolerance, so even a tiny difference in the arithmetic
        // between two runs fails.
        Assert.True(a.Composition.Heights(0).SequenceEqual(b.Composition.Heights(0)));
        Assert.True(a.Composition.SplatWeights(0).SequenceEqual(b.Composition.SplatWeights(0)));
        Assert.Equal(a.Composition.Trees(0), b.Composition.Trees(0));
        Assert.Equal(a.Plan.CheckPoints, b.Plan.CheckPoints);
        Assert.NotEqual(a.Plan.Start, c.Plan.Start);
        Assert.False(a.Composition.Heights(0).SequenceEqual(c.Composition.Heights(0)));
    }

    /// <summary>
    /// A negative seed and the largest int stand beside an ordinary one, as the rules for the route
    /// must not depend on a small positive seed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void The_route_stays_inside_the_rim_with_legs_a_drive_long_and_starts_on_flat_ground(int seed)
    {
        var level = GeneratedLevel.Generate(seed);
        var route = level.Plan.Route();
        Assert.Equal(LevelPlan.CheckPointCount + 1, route.Count);
        // The limit is a square about the origin: the larger of the two coordinates counts, not
        // the distance.
        Assert.All(route, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) <= LevelPlan.RouteHalfExtent));
        for (int i = 1; i < route.Count; i++) Assert.InRange(Vector2.Distance(route[i - 1], route[i]), 60f, 500f);
        // The start pad is flat: the ground 6 m around the start is within half a metre of it.
        var heights = level.Composition.Heights(0).ToArray();
        // Takes the nearest sample of a grid with 2 m spacing, stored row by row with 1025 to a
        // row. A point 6 m from the corner in x and 0 m in y is column 3 of row 0. The point must
        // lie inside the grid.
        float At(Vector2 p)
        {
            int col = (int)MathF.Round((p.X - LevelPlan.Corner.X) / 2f), row = (int)MathF.Round((p.Y - LevelPlan.Corner.Y) / 2f);
            return heights[row * 1025 + col];
        }
        float start = At(level.Plan.Start);
        // 6 m is three samples away on each side, so the pad has to reach beyond the sample at the
        // start itself.
        foreach (var d in new[] { new Vector2(6f, 0f), new Vector2(-6f, 0f), new Vector2(0f, 6f), new Vector2(0f, -6f) })
            Assert.InRange(At(level.Plan.Start + d), start - 0.5f, start + 0.5f);
        Assert.NotEmpty(level.Composition.Objects(0));
    }

    [Fact]
    public void The_level_terrains_start_with_the_ground_trees_and_grass_generated_for_them_off_the_main_thread()
    {
        var level = GeneratedLevel.Generate(3);
        // Copied before the load, because the composition gives up its heights to the terrains.
        // ToList makes the copies now; left lazy, the query would read the emptied ones later.
        var generated = Enumerable.Range(0, level.Entries.Count).Select(i => level.Composition.Heights(i).ToArray()).ToList();
        using var game = new Mudlark.Harness.HeadlessGame();
        game.WithScene("Level", _ => LevelTerrainTools.Build(level)).Load("Level");

        for (int i = 0; i < level.Entries.Count; i++)
        {
            var entry = level.Entries[i];
            Assert.Null(entry.PreparedData);
            var data = entry.Terrain!.TerrainData!;
            // The terrain holds the ground from now on: the generation keeps no second copy of it.
            Assert.True(level.Composition.Heights(i).IsEmpty);
            var heights = generated[i];
            int res = data.HeightmapResolution;
            // The first sample, one inside and the last. The remainder is the column and the
            // quotient the row: at a resolution of 1025 the middle index is 350225, which is
            // column 700 of row 341. Swapped axes would show there but not at the two corners.
            foreach (int k in new[] { 0, res * res / 3 + 17, res * res - 1 })
                Assert.Equal(heights[k], data.GetHeight(k % res, k / res), 0.01f);
            Assert.Equal(level.Composition.Trees(i), data.TreeInstances);
            Assert.NotNull(entry.Terrain.TintMap);
        }
        Assert.True(level.Entries[0].Terrain!.TerrainData!.DetailPrototypes.Length > 0);
    }

    [Fact]
    public void The_props_layer_is_generated_in_the_build_with_the_stone_circles_where_their_randomizers_put_them_for_the_seed()
    {
        (Vector3[] stones, int props) Build(int seed)
        {
            var level = GeneratedLevel.Generate(seed);
            using var game = new Mudlark.Harness.HeadlessGame();
            game.WithScene("Level", _ => LevelTerrainTools.Build(level)).Load("Level");
            var scene = game.Engine.Scenes.ActiveScene!;
            var terrain = level.Entries[0].Terrain!;
            var placed = scene.FindNode("Terrain Level Props Objects")!.Children;
            // ToArray reads the positions while the game is alive, since it is disposed when this
            // function returns.
            var stones = placed.Where(n => n.Name == "Standing Stone").Select(n => n.Position).ToArray();
            // The stones share one mesh: one of each circle gives it its tall bounds.
            var bounds = new List<MeshBounds>();
            scene.FindAll(bounds);
            // Not every circle has to find a place, but at least one must.
            Assert.InRange(bounds.Count, 1, LevelLayer.StoneCircles);
            // Each on the ground where it was put, not at the template's own place at the origin.
            Assert.All(stones, p => Assert.InRange(p.Y - terrain.HeightAt(p), -0.8f, -0.2f));
            Assert.All(stones, p => Assert.True(new Vector2(p.X, p.Z).Length() > 1f));
            return (stones, scene.FindNode("Terrain Level Layer Objects")!.Children.Count);
        }
        var (a, props) = Build(3);
        var (again, propsAgain) = Build(3);
        var (other, _) = Build(4);
        Assert.InRange(a.Length, LevelLayer.StonesInACircle, LevelLayer.StoneCircles * LevelLayer.StonesInACircle);
        Assert.True(props > 0, "the puddles and rocks, generated ahead, beside the stones");
        Assert.Equal(a, again);
        Assert.Equal(props, propsAgain);
        // Not one stone may stand at exactly the same spot under another seed.
        Assert.Empty(a.Intersect(other));
    }

    [Fact]
    public void The_uploads_queued_under_the_splash_are_the_tints_and_meshes_the_terrains_then_draw_unchanged()
    {
        var level = GeneratedLevel.Generate(3);
        var queue = new UploadQueue();
        // Has to come before the scene is built, while the level still holds its prepared tints.
        level.AddUploads(queue);
        // Only the textures are taken out, so the count checked further down is of what remains in
        // the queue.
        var tints = new List<Texture>();
        while (queue.TryTake(out Texture? t)) tints.Add(t);
        // Noted before the load; an equal number afterwards shows that the terrains use the
        // texture without changing it.
        var versions = tints.ToDictionary(t => t, t => t.Version);
        Assert.Equal(level.Entries.Count, tints.Count);
        Assert.True(queue.Count > level.Entries.Count, "every terrain's chunk meshes");

        using var game = new Mudlark.Harness.HeadlessGame();
        game.WithScene("Level", _ => LevelTerrainTools.Build(level)).Load("Level");
        foreach (var entry in level.Entries)
        {
            var tint = entry.Terrain!.TintMap!;
            Assert.Contains(tint, tints);
            Assert.Equal(versions[tint], tint.Version);   // applied again, it would be uploaded again
            Assert.Null(entry.PreparedTint);
        }
    }
}
