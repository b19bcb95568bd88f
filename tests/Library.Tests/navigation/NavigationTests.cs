/*
 * Tests of random point sampling on a navigation mesh, run inside a headless game whose mesh is
 * made of flat 20 by 20 squares. Square builds the mesh data and each test registers it with the
 * running engine before it samples, because the sampling methods are static and take no engine
 * argument. The first test pins the number of draws by replaying the engine's seeded generator
 * through AfterDraws. The others check the area filter, the reach around an origin, the mesh
 * bounds and the test of an agent's position.
 */
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Wayfinding;
using Mudlark.Harness;
using Sampling = QuarnLibrary.Navigation;

namespace QuarnLibrary.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A flat walkable square from (x, y, 0) to (x + 20, y, 20).</summary>
    private static NavigationMeshData Square(float x = 0f, float y = 0f) =>
        new([new(x, y, 0), new(x, y, 20), new(x + 20, y, 20), new(x + 20, y, 0)], [0, 1, 2, 0, 2, 3], [NavigationAreas.Walkable, NavigationAreas.Walkable]);

    /// <summary>The generator's next value after <paramref name="draws"/> draws from <paramref name="seed"/>.</summary>
    private static uint AfterDraws(GameRandom random, int seed, int draws)
    {
        // Reseeding restarts the same generator the sampling used, so a caller must read the value
        // it wants to compare before it calls this.
        random.Reseed(seed);
        for (int i = 0; i < draws; i++) random.NextUInt();
        return random.NextUInt();
    }

    /// <summary>
    /// At most safeCount + 1 points are sampled, and a hit counts only while the count is not used
    /// up. With 1 the first sample succeeds, with 0 the same sample is thrown away, and with 30 and
    /// no mesh 31 samples are drawn before it gives up. The square fills its own bounds, so on it
    /// the first sample hits.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, 1)]    // one point drawn and sampled, then discarded whatever it found
    [InlineData(1, true, true, 1)]
    [InlineData(30, true, true, 1)]
    [InlineData(30, false, false, 31)] // no mesh: a zero box at the origin, every sample fails
    [InlineData(4, false, false, 5)]
    public void The_last_allowed_sample_is_drawn_and_discarded(int safeCount, bool withMesh, bool found, int samples)
    {
        using var game = new HeadlessGame();
        if (withMesh) game.Engine.Navigation.Add(Square());
        var random = game.Engine.Random;
        random.Reseed(5);

        bool ok = Sampling.TryGetValidPointInNavMesh(out var p, safeCount: safeCount);
        // Read before AfterDraws reseeds the shared generator below, since this value shows how
        // far the sampling advanced it.
        uint next = random.NextUInt();

        Assert.Equal(found, ok);
        Assert.Equal(AfterDraws(random, 5, samples * 3), next); // three draws (x, y, z) per sample
        if (found)
        {
            Assert.InRange(p.X, 0f, 20f);
            Assert.InRange(p.Z, 0f, 20f);
            Assert.Equal(0f, p.Y);
        }
        else Assert.Equal(Vector3.Zero, p);
    }

    [Fact]
    public void Points_come_only_from_the_named_area()
    {
        using var game = new HeadlessGame();
        game.Engine.Navigation.Add(Square());

        Assert.False(Sampling.TryGetValidPointInNavMesh(out var p, "Swamp"));
        Assert.Equal(Vector3.Zero, p);
        // The point-returning form has no success flag, so a failure shows up as the zero vector.
        Assert.Equal(Vector3.Zero, Sampling.GetRandomReachablePointInRadius(new Vector3(5, 0, 5), 3f, "Swamp"));
        Assert.NotEqual(Vector3.Zero, Sampling.GetValidPointInNavMesh());
    }

    [Fact]
    public void A_zero_radius_samples_at_the_origin_itself()
    {
        using var game = new HeadlessGame();
        game.Engine.Navigation.Add(Square());
        var origin = new Vector3(7, 3, 9);

        for (int i = 0; i < 5; i++)
        {
            Assert.True(Sampling.TryGetRandomReachablePointInRadius(origin, 0f, out var p));
            // The origin is 3 above the mesh, so the point keeps its x and z and drops to the
            // mesh's height of 0.
            Assert.Equal(new Vector3(7, 0, 9), p);
        }
        // Out of the 10 m search around it: every round fails.
        Assert.Equal(Vector3.Zero, Sampling.GetRandomReachablePointInRadius(new Vector3(50, 0, 50), 0f));
    }

    [Fact]
    public void Points_near_an_origin_lie_on_the_mesh_within_reach()
    {
        using var game = new HeadlessGame();
        game.Engine.Navigation.Add(Square());
        // Two units from the far edges, so a radius of 6 reaches from 12 to 24 but the mesh stops
        // at 20. The asserted range is that overlap.
        var origin = new Vector3(18, 0, 18);

        for (int i = 0; i < 200; i++)
        {
            var p = Sampling.GetRandomReachablePointInRadius(origin, 6f);
            Assert.InRange(p.X, 12f, 20f);
            Assert.InRange(p.Z, 12f, 20f);
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void The_bounds_enclose_every_piece_and_are_empty_at_the_origin_without_a_mesh()
    {
        using var game = new HeadlessGame();
        var none = Sampling.GetNavMeshBounds();
        Assert.Equal(Vector3.Zero, none.Center);
        Assert.Equal(Vector3.Zero, none.Size);

        game.Engine.Navigation.Add(Square());
        // This piece spans x 30 to 50 at height 4, so the joint box must cross the gap between 20
        // and 30 and rise to 4.
        game.Engine.Navigation.Add(Square(x: 30f, y: 4f));
        var b = Sampling.GetNavMeshBounds();

        Assert.Equal(new Vector3(0, 0, 0), b.Min);
        Assert.Equal(new Vector3(50, 4, 20), b.Max);
    }

    [Theory]
    [InlineData(0.4f, 0.5f, "Walkable", true)]
    [InlineData(0.6f, 0.5f, "Walkable", false)] // farther above the mesh than the agent's radius
    [InlineData(0.9f, 1f, "Walkable", true)]
    [InlineData(0.1f, 0.5f, "Road", false)]
    public void An_agent_is_on_the_mesh_when_the_mesh_is_within_its_radius(float height, float radius, string area, bool expected)
    {
        using var game = new HeadlessGame();
        game.Engine.Navigation.Add(Square());
        // The agent stands over the inside of the square, so its height is its whole distance to
        // the mesh: 0.4 passes with a radius of 0.5, 0.6 does not.
        var agent = new Node("Agent") { Position = new Vector3(5, height, 5) }.Add<NavigationAgent>();
        agent.Radius = radius;

        Assert.Equal(expected, Sampling.IsOnValidPosition(agent, area));
    }
}
