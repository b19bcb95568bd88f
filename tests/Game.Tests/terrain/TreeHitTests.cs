/*
 * Loads the whole level headless, looks through the first terrain's trees for one with a clear,
 * flat run-up, sets the buggy 40 m before it and drives it into the trunk along +z. The speed is
 * forced each frame until 5 m are left; from there the physics alone decides what the hit costs.
 * The outcome is read from the tree's width scale and from the speed left ten frames after the run
 * ends.
 */
using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Game.Flow;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>The buggy driven hard into a standing tree of the level.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class TreeHitTests
{
    [Theory]
    [InlineData(3, 30f)]
    [InlineData(4, 20f)]
    public void A_hit_at_speed_fells_the_broadleaf_and_the_buggy_goes_on_instead_of_stopping_dead(int seed, float speed)
    {
        using var game = new HeadlessGame();
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: seed);
        game.Load(GameScene.Name);
        game.Frames(3);
        var terrain = TerrainAreas.Instance!.Areas[0].Entries[0].Terrain!;
        var data = terrain.TerrainData!;
        var corner = terrain.Node.Position;
        var size = data.Size;
        Vector3 At(int i)
        {
            var t = data.GetTreeInstance(i);
            return corner + new Vector3(t.Position.X * size.X, t.Position.Y * size.Y, t.Position.Z * size.Z);
        }
        // A normal with Y above 0.97 leans less than about 14 degrees from upright, so slopes
        // hardly change the speed before the hit.
        bool Flat(Vector3 p) => data.NormalAtFraction((p.X - corner.X) / size.X, (p.Z - corner.Z) / size.Z).Y > 0.97f;
        // A broadleaf with flat ground and no other tree on the 45 m before it along +z.
        int tree = Enumerable.Range(0, data.TreeInstanceCount).First(i =>
        {
            var p = At(i);
            if (data.GetTreeInstance(i).PrototypeIndex != 1 || MathF.Abs(p.X) > 700f || MathF.Abs(p.Z) > 700f) return false;
            for (float d = 0f; d < 45f; d += 3f)
                if (!Flat(p - new Vector3(0f, 0f, d))) return false;
            return !Enumerable.Range(0, data.TreeInstanceCount).Any(j =>
                j != i && MathF.Abs(At(j).X - p.X) < 4f && At(j).Z < p.Z + 3f && At(j).Z > p.Z - 48f);
        });
        var trunk = At(tree);
        var body = game.Engine.Scenes.FindFirst<BuggyControl>()!.Get<PhysicsBody>()!;
        var start = trunk - new Vector3(0f, 0f, 40f);
        body.Node.Position = start with { Y = corner.Y + terrain.HeightAt(start) + BuggyTemplate.RestHeight };
        body.Node.Rotation = Quaternion.Identity;
        game.Frames(5);
        float before = 0f;
        while (trunk.Z - body.Node.Position.Z > 5f)
        {
            // Y is kept as the physics left it, so gravity and ground contact still act while the
            // forward speed is forced.
            body.Velocity = new Vector3(0f, body.Velocity.Y, speed);
            before = speed;
            game.Frame();
        }
        // Ends half a metre past the trunk, or once over 70% of the speed is gone: below 9 m/s for
        // a hit at 30.
        game.RunUntil(() => trunk.Z - body.Node.Position.Z < -0.5f || body.Velocity.Z < 0.3f * before, 60);
        game.Frames(10);

        Assert.Equal(0f, data.GetTreeInstance(tree).WidthScale);
        Assert.True(body.Velocity.Z > 0.5f * before, $"{body.Velocity.Z:F1} m/s left of {before}");
    }
}
