/*
 * Checks how the buggy answers contacts and triggers: grip, damping, crash sound, reported impact,
 * mud splash and screen wipe. Most tests switch active control off and hand made-up contacts
 * straight to the private handlers through Moment, so the numbers are exact and no collision has
 * to be staged. The last test drives the buggy into the track's puddle and sees the same effects
 * arise from the physics.
 */
using System.Numerics;
using System.Reflection;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;
using Mudlark.Proving;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class ContactEffectTests
{
    [Fact]
    public void Touching_another_buggy_takes_its_grip_and_damps_our_spin_and_bounce()
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var car = rig.Car;
        // Six units to the side, so the two buggies do not really touch and only the made-up
        // contacts act on them.
        var other = BuggyTemplate.Create().Spawn(TestTrack.Start + new Vector3(6f, 0f, 0f), Quaternion.Identity).Get<BuggyControl>()!;
        rig.Step();
        rig.Body.Velocity = new Vector3(1f, 2f, 3f);
        rig.Body.AngularVelocity = new Vector3(0.4f, 0.6f, -0.8f);

        Moment(car, "OnContactBegin", new Contact(other.Node, null, new Vector3(0f, 2f, 0f), default, Vector3.UnitY));

        Assert.Equal(2f, other.slip2);
        // The vertical speed is halved from 2 to 1 and the rest is kept. Of the spin, yaw is
        // halved from 0.6 to 0.3, while pitch and roll are halved and reversed: 0.4 becomes -0.2
        // and -0.8 becomes 0.4.
        AssertNear(new Vector3(1f, 1f, 3f), rig.Body.Velocity);
        AssertNear(new Vector3(-0.2f, 0.3f, 0.4f), rig.Body.AngularVelocity);

        // The contact names a child node, so the other buggy must be found from a part of it. A
        // speed of 40 also shows the limit: slip2 stops at 5, where 2 gave 2.
        Moment(car, "OnContactBegin", new Contact(other.Node.GetChild(0), null, new Vector3(0f, 40f, 0f), default, Vector3.UnitY));
        Assert.Equal(5f, other.slip2);
        other.slip2 = 1f;
        // A lasting contact sets the full 5 even at zero relative speed, so the slip does not fade
        // while the buggies touch.
        Moment(car, "OnContactStay", new Contact(other.Node, null, Vector3.Zero, default, Vector3.UnitY));
        Assert.Equal(5f, other.slip2);
    }

    [Fact]
    public void Hitting_the_ground_sounds_a_crash_without_restarting_it_and_changes_no_velocity()
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var car = rig.Car;
        var ground = new Node("Rock");
        var crash = car.carSounds.crash!;
        rig.Body.Velocity = new Vector3(1f, -2f, 3f);
        rig.Body.AngularVelocity = new Vector3(0.5f, 0f, 0f);

        Moment(car, "OnContactBegin", new Contact(ground, null, new Vector3(0f, 3f, 0f), default, Vector3.UnitY));
        Assert.True(crash.IsPlaying);
        // Moves the playback position as a marker: a restart would set it back to zero. No frame
        // runs in between, so it must still read 0.1 afterwards.
        crash.Time = 0.1f;
        Moment(car, "OnContactBegin", new Contact(ground, null, new Vector3(0f, 3f, 0f), default, Vector3.UnitY));

        Assert.Equal(0.1f, crash.Time, 3);
        AssertNear(new Vector3(1f, -2f, 3f), rig.Body.Velocity);
        AssertNear(new Vector3(0.5f, 0f, 0f), rig.Body.AngularVelocity);
    }

    /// <summary>
    /// The impact is the speed against the normal, here straight up, and not below zero: (25, -0.5,
    /// 0) gives 0.5 although it moves at 25, and (3, 0, -4) gives 0. Even an impact of 0 is
    /// reported once and starts the crash sound.
    /// </summary>
    [Theory]
    [InlineData(0f, -6f, 0f, 6f)]
    [InlineData(25f, -0.5f, 0f, 0.5f)]
    [InlineData(3f, 0f, -4f, 0f)]
    public void A_contact_reports_its_closing_speed_along_the_normal_so_a_fast_graze_is_a_light_impact(float x, float y, float z, float impact)
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var heard = new List<float>();
        rig.Car.Impact += heard.Add;
        Moment(rig.Car, "OnContactBegin", new Contact(new Node("Ground"), null, new Vector3(x, y, z), default, Vector3.UnitY));
        Assert.Equal(impact, Assert.Single(heard), 4);
        Assert.True(rig.Car.carSounds.crash!.IsPlaying);
    }

    [Fact]
    public void Two_puddle_entries_splash_twice_and_wipe_twice_half_a_second_later()
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var car = rig.Car;
        var puddle = new Node("Puddle").Add<BoxCollider>();
        puddle.IsTrigger = true;
        // This component is what sets the puddle apart; the plain gate is a trigger too but must
        // cause neither splash nor wipe.
        puddle.Node.Add<MudPuddle>();
        var plain = new Node("Gate").Add<BoxCollider>();
        plain.IsTrigger = true;
        var animator = car.carRefs.animator!;
        var splash = car.carRefs.mudSplashVFX!;

        Moment(car, "OnTriggerEnter", plain);
        // Longer than the half second a wipe waits, so a wrongly started one would show by now.
        rig.Idle(0.6f);
        Assert.False(animator.IsPlaying("WipeFade"));
        Assert.False(splash.IsPlaying);

        Moment(car, "OnTriggerEnter", puddle);
        Assert.True(splash.IsPlaying);
        rig.Idle(0.3f);
        // Stopped by hand, so that playing again can only come from the second entry.
        splash.Stop();
        Moment(car, "OnTriggerEnter", puddle);
        Assert.True(splash.IsPlaying);
        Assert.False(animator.IsPlaying("WipeFade"));

        rig.Idle(0.24f); // 0.54 s after the first entry
        Assert.True(animator.IsPlaying("WipeFade"));
        float first = animator.StateTime(1);
        rig.Idle(0.3f); // 0.54 s after the second: the state started again
        Assert.True(animator.IsPlaying("WipeFade"));
        // A state that had simply run on would be further along than before; a small time shows
        // that the second wipe started it anew.
        Assert.True(animator.StateTime(1) < first + 0.1f);
    }

    [Fact]
    public void Driving_into_the_track_puddle_splashes_and_the_wheels_take_the_mud_colour()
    {
        using var rig = BuggyRig.Create();
        var car = rig.Car;
        // Sets the buggy 12 units short of the puddle at the start height; the second that follows
        // lets the wheels settle on the grass and take its colour first.
        rig.Body.Node.Position = new Vector3(TestTrack.Puddle.X, TestTrack.Start.Y, TestTrack.Puddle.Z - 12f);
        rig.Idle(1f);
        Assert.All(car._particle, p => Assert.NotNull(p));
        var grass = car.carSetting.hitGround[1];
        Assert.Equal(grass.brakeColor, car._particle[0]!.Get<ParticleSystem>()!.Base.Color);

        rig.Finger().Hold(new Vector2(0f, 1f));
        rig.RunUntil(() => car.carRefs.mudSplashVFX!.IsPlaying, seconds: 4f);
        var mud = car.carSetting.hitGround[2];
        Assert.Equal(GroundKinds.Mud, mud.tag);
        // The wheels get a little time after the splash, because the particles change colour only
        // once a wheel itself is on mud.
        rig.RunUntil(() => car._particle[0]!.Get<ParticleSystem>()!.Base.Color == mud.brakeColor, seconds: 0.4f);
        rig.RunUntil(() => car.carRefs.animator!.IsPlaying("WipeFade"), seconds: 0.52f);
    }

    /// <summary>
    /// Calls a non-public handler by name, at once and without a frame, so its effects can be
    /// checked on the next line. The name is not checked by the compiler: renaming a handler or
    /// making it public breaks the lookup only when the test runs.
    /// </summary>
    private static void Moment(Component c, string name, object arg) =>
        c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(c, [arg]);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
