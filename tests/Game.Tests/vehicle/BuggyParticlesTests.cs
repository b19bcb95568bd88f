/*
 * Spawns the mud splash in an empty headless scene and follows its particles from waiting, through
 * two overlapping bursts, to the end. The draw step is called by hand on a draw list, so the
 * billboards can be counted and inspected without a renderer.
 */
using System.Numerics;
using Mudlark.Engine.Display;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Vehicle;

public class BuggyParticlesTests
{
    [Fact]
    public void Mud_splash_bursts_on_every_play_and_draws_brown_billboards()
    {
        var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        using (game)
        {
            game.Engine.Quality.SetLevel(QualityPresets.Highest); // the whole particle limit, not the default level's share
            var splash = BuggyParticles.MudSplash().Spawn(new Vector3(0, 0, 10), Quaternion.Identity);
            var ps = splash.Get<ParticleSystem>()!;
            game.Frames(2);
            Assert.Equal(0, ps.ParticleCount); // waits to be played

            ps.Play();
            game.Frame();
            // A burst is 40 particles, and the second Play adds its own 40 to those in flight,
            // hence the 80 below.
            Assert.Equal(40, ps.ParticleCount);
            ps.Play(); // a second puddle while the first splash still flies
            game.Frames(2);
            Assert.Equal(80, ps.ParticleCount);

            var camera = new Node("cam").Add<SceneCamera>();
            var list = new DrawList3D();
            ps.Collect(camera.Frustum, camera, list);
            // One billboard for each live particle: the splash stands 10 units along Z, where the
            // camera's frustum takes in all of them.
            Assert.Equal(80, list.BillboardCount);
            foreach (var b in list.Billboards)
            {
                Assert.True(b.Color.R > b.Color.G && b.Color.G > b.Color.B, "mud is brown");
                Assert.True(b.Position.Y > 0f, "thrown upward");
            }

            // Long enough for both bursts to die out; a system that kept emitting would still be
            // alive.
            game.Frames(60);
            Assert.False(ps.IsAlive);
        }
    }
}
