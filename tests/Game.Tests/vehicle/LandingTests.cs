/*
 * Lifts a settled buggy, lets it fall and checks that the crash sound and the Impact event both
 * come from a hard landing and neither from a soft one. Gravity alone gives about 2.4 m/s from 0.3
 * m and 6.3 m/s from 2 m.
 */
using System.Numerics;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class LandingTests
{
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(2f, true)]
    public void A_drop_onto_the_wheels_sounds_the_crash_only_when_it_lands_hard(float height, bool crashes)
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var crash = rig.Car.carSounds.crash!;
        var impacts = new List<float>();
        rig.Car.Impact += impacts.Add;
        rig.Idle(1.5f);
        Assert.False(crash.IsPlaying);
        Assert.Empty(impacts);

        rig.Body.Node.Position += new Vector3(0f, height, 0f);
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
        bool sounded = false;
        for (int i = 0; i < 75; i++)
        {
            rig.Step();
            // The sound is polled after each step, since it could start and finish within the 1.5
            // s of the loop.
            sounded |= crash.IsPlaying;
        }
        Assert.Equal(crashes, sounded);
        if (crashes) Assert.True(impacts.Count == 1 && impacts[0] >= BuggyControl.HardLandingSpeed && impacts[0] < 12f, string.Join(", ", impacts));
        else Assert.Empty(impacts);
    }
}
