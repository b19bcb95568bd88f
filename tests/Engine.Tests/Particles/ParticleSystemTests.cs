/*
 * Checks how many particles are alive after a known time, both while a system emits and after its
 * emission ends. Scene builds a headless game with one particle system, and the tests then advance
 * it by whole frames and read the count. The caller owns the returned game and has to dispose of
 * it.
 */
using Mudlark.Engine.Particles;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private static (HeadlessGame game, ParticleSystem ps) Scene(Action<ParticleSystem> setup)
    {
        ParticleSystem? ps = null;
        var game = new HeadlessGame().WithScene("S", _ =>
        {
            ps = new Node("fx").Add<ParticleSystem>();
            // Well above the 60 particles the largest case emits, so the cap does not hide the
            // rate. It is set before setup runs, which may therefore change it.
            ps.Base.MaxParticles = 1000;
            setup(ps);
        });
        game.Load("S");
        return (game, ps!);
    }

    [Theory]
    [InlineData(37f, 1f)]
    [InlineData(120f, 0.5f)]
    public void Rate_over_time_emits_rate_times_seconds(float rate, float seconds)
    {
        var (game, ps) = Scene(p =>
        {
            p.Emission.PerSecond = rate;
            // Longer than the run, so no particle expires and the count equals the number emitted.
            p.Base.Lifetime = 10f;
        });
        using (game)
        {
            game.Frames((int)MathF.Round(seconds / game.FrameTime));
            // 37 per second for 1 s allows 36 or 37, and 120 for 0.5 s allows 59 or 60; the last
            // particle may fall just past the final frame through rounding.
            Assert.InRange(ps.ParticleCount, (int)(rate * seconds) - 1, (int)(rate * seconds));
        }
    }

    [Theory]
    [InlineData(true)]   // Stop()
    [InlineData(false)]  // emission switched off while playing
    public void Switching_emission_off_lets_particles_live_out_their_lifetime(bool stop)
    {
        var (game, ps) = Scene(p =>
        {
            p.Emission.PerSecond = 50f;
            p.Base.Lifetime = 0.5f;
        });
        using (game)
        {
            game.Frames(20); // 0.4 s
            int count = ps.ParticleCount;
            Assert.InRange(count, 19, 20);
            if (stop) ps.Stop();
            else ps.Emission.Enabled = false;
            Assert.False(ps.IsEmitting);
            game.Frames(8); // the oldest pass 0.5 s and expire, none are added
            // At 0.56 s those born in about the first 0.06 s are gone and the rest live on.
            Assert.InRange(ps.ParticleCount, 1, count - 1);
            game.Frames(20);
            // At 0.96 s even the particles born last, at about 0.4 s, are past their 0.5 s.
            Assert.Equal(0, ps.ParticleCount);
            // Stop ends playing, whereas switching the emission off leaves the system playing with
            // nothing to show.
            Assert.Equal(!stop, ps.IsPlaying);
        }
    }
}
