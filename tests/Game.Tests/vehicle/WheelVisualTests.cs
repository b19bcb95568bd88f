using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Game.Vehicle;
using Mudlark.Proving;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class WheelVisualTests
{
    /// <summary>What one wheel routine should leave, worked out from the state the step starts from.</summary>
    private readonly record struct Expected(float Rotation, float Rotation2, float AxleY);

    /// <summary>
    /// Only reads the car, so calling it does not disturb the step it predicts. The results are in
    /// the order of car._wheels, which AssertStep relies on when it pairs them by index.
    /// </summary>
    private static Expected[] Predict(BuggyControl car, float dt)
    {
        var result = new Expected[car._wheels.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var w = car._wheels[i];
            var c = w.collider;
            // Revolutions per minute times 6 is degrees per second (360 / 60). At 100 rpm a 0.02 s
            // step adds 100 * 6 * 0.02 = 12 degrees, and the sum is kept within one turn.
            float rotation = MathExtF.Repeat(w.rotation + dt * c.Rpm * 6f, 360f) % 360f;
            float a0 = w.axle.LocalPosition.Y;
            // On the ground the axle moves down by the gap under the wheel, its height above the
            // hit point less the radius. With a0 = 0.5, a height of 0.45 and a radius of 0.37 the
            // gap is 0.08, so y = 0.42. The clamp stops the axle rising above pos_y. Without
            // contact it hangs at the start height less Distance.
            float y = c.TryGetGroundContact(out var hit)
                ? MathExtF.Clamp(a0 - (Vector3.Dot(w.axle.Position - hit.Point, Vector3.UnitY) - c.Radius), -10f, w.pos_y)
                : w.startPos.Y - car.carWheels.setting.Distance;
            // The steering loop runs after the wheel loop, so the blend takes the angle set in the step before.
            result[i] = new Expected(rotation, MathExtF.Blend(w.rotation2, c.SteerAngle, 0.1f), y);
        }
        return result;
    }

    private static void AssertStep(BuggyControl car, Expected[] expected)
    {
        for (int i = 0; i < expected.Length; i++)
        {
            var w = car._wheels[i];
            // Angles meet at 0 and 360, so the shorter way round is taken: 359.9995 against 0.0002
            // differs by 0.0007, not 359.9993.
            float spinError = MathF.Abs(expected[i].Rotation - w.rotation);
            Assert.True(MathF.Min(spinError, 360f - spinError) < 1e-3f, $"wheel {i} spun to {w.rotation}, not {expected[i].Rotation}");
            Assert.Equal(expected[i].Rotation2, w.rotation2, 1e-4);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows about half a degree between the two.
            Assert.True(MathF.Abs(Quaternion.Dot(MathExtF.FromEuler(w.rotation, w.rotation2, 0f), w.wheel.LocalRotation)) > 0.99999f,
                $"wheel {i} is not turned to its spin and steer");
            Assert.Equal(expected[i].AxleY, w.axle.LocalPosition.Y, 1e-4);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wheels_spin_steer_and_sit_on_the_ground_and_hang_in_the_air(bool effects)
    {
        using var rig = BuggyRig.Create(car =>
        {
            // Without this prefab the car's _particle entries are null, so the wheel movement is
            // also checked with no effects present.
            if (!effects) car.carParticles.brakeParticlePerfab = null;
        });
        var car = rig.Car;
        var finger = rig.Finger();
        rig.Idle(0.5f);
        finger.Hold(new Vector2(0.5f, 1f));
        rig.RunUntil(() => car.speed > 20f, seconds: 6f);

        for (int step = 0; step < 20; step++)
        {
            // Predicted afresh for each step, so an error in one step does not add up over the
            // twenty.
            var expected = Predict(car, 0.02f);
            rig.Step();
            AssertStep(car, expected);
        }
        // These two checks show that the run really steered and really moved an axle off its upper
        // stop; otherwise the steps above could match on trivial values.
        Assert.Contains(car._wheels, w => w.rotation2 > 1f);
        Assert.Contains(car._wheels, w => w.axle.LocalPosition.Y < w.pos_y - 1e-3f);
        Assert.All(car._particle, p => Assert.Equal(effects, p != null));

        // Lifted clear of the ground (still on the throttle, so no braked wheel takes its spin from another), the
        // axles drop to full travel and the effects stop.
        car.Node.Position += new Vector3(0f, 30f, 0f);
        rig.Step();
        rig.Step();
        var hanging = Predict(car, 0.02f);
        rig.Step();
        AssertStep(car, hanging);
        Assert.All(car._wheels, w => Assert.Equal(w.startPos.Y - car.carWheels.setting.Distance, w.axle.LocalPosition.Y, 4));
        // A missing effect counts as switched off, which lets the run without effects pass the
        // same check.
        Assert.All(car._particle, p => Assert.False(p?.Get<ParticleSystem>()!.Emission.Enabled ?? false));
    }

    public enum Kinds { Grounded, Unmatched, GroundedThenNot, NotThenGrounded }

    [Theory]
    [InlineData(Kinds.Grounded, true)]
    [InlineData(Kinds.Unmatched, false)]
    [InlineData(Kinds.GroundedThenNot, false)]
    [InlineData(Kinds.NotThenGrounded, true)]
    public void The_last_ground_kind_with_the_tag_decides_the_rolling_effect_and_colour(Kinds kinds, bool rolling)
    {
        var dust = new Color(0.1f, 0.9f, 0.2f, 1f);
        var none = new Color(0.9f, 0.1f, 0.8f, 1f);
        using var rig = BuggyRig.Create(car =>
        {
            var grass = car.carSetting.hitGround[1];
            BuggyControl.HitGround Grass(bool grounded, Color colour) => new()
            {
                tag = grass.tag,
                grounded = grounded,
                groundSound = grass.groundSound,
                brakeSound = grass.brakeSound,
                brakeColor = colour,
            };
            var street = car.carSetting.hitGround[0];
            car.carSetting.hitGround = kinds switch
            {
                Kinds.Grounded => [street, Grass(true, dust)],
                Kinds.Unmatched => [street],
                Kinds.GroundedThenNot => [Grass(true, dust), street, Grass(false, none)],
                _ => [Grass(false, none), Grass(true, dust)],
            };
            car.activeControl = false;
        });
        var car = rig.Car;
        // On the grass beside the street, rolling straight ahead with nothing braking.
        rig.Body.Node.Position = new Vector3(TestTrack.Puddle.X, TestTrack.Start.Y, TestTrack.Puddle.Z - 14f);
        rig.Idle(1f);
        // A tag no kind names leaves the colour the wheel's effect last had.
        var before = Array.ConvertAll(car._particle, p => p!.Get<ParticleSystem>()!.Base.Color);
        rig.Body.Velocity = rig.Car.Node.Forward * 6f;
        rig.Idle(0.1f);
        Assert.True(car.speed > 5f && !car.brake);

        for (int i = 0; i < car._particle.Length; i++)
        {
            var p = car._particle[i]!;
            var colour = kinds switch
            {
                Kinds.Unmatched => before[i],
                Kinds.GroundedThenNot => none,
                _ => dust,
            };
            var e = p.Get<ParticleSystem>()!;
            var a = p.Get<AudioSource>()!;
            Assert.Equal(colour, e.Base.Color);
            Assert.Equal(rolling, e.Emission.Enabled);
            // A kind that raises no dust is still heard under a rolling tyre; a ground no kind names is not.
            if (kinds != Kinds.Unmatched) Assert.Equal(0.5f, a.Volume);
            else Assert.True(a.Volume < 0.5f);
        }
    }

    [Fact]
    public void Rolling_onto_another_ground_plays_its_loop_at_once_on_from_where_each_wheel_was_and_tarmac_is_heard()
    {
        using var rig = BuggyRig.Create(car => car.activeControl = false);
        var car = rig.Car;
        // On the grass beside the street, rolling straight ahead with nothing braking.
        rig.Body.Node.Position = new Vector3(TestTrack.Puddle.X, TestTrack.Start.Y, TestTrack.Puddle.Z - 14f);
        rig.Idle(1f);
        rig.Body.Velocity = car.Node.Forward * 6f;
        rig.Idle(0.3f);
        var sources = Array.ConvertAll(car._particle, p => p!.Get<AudioSource>()!);
        var grass = BuggyClips.Rolling(GroundSound.Grass);
        Assert.All(sources, a => Assert.Same(grass, a.Clip));
        // The four wheels play the loop from different places, so they do not add up as one.
        for (int i = 0; i < sources.Length; i++)
        for (int j = i + 1; j < sources.Length; j++)
            Assert.True(Apart(sources[i].Time, sources[j].Time, grass.Length) > 0.1f, $"wheels {i} and {j} play the loop in step");
        var times = Array.ConvertAll(sources, a => a.Time);

        // Onto the street, still rolling: tarmac raises no dust but is heard, and the loop goes on, not from its start.
        rig.Body.Node.Position = new Vector3(0f, TestTrack.Start.Y, 0f);
        rig.Body.Velocity = car.Node.Forward * 6f;
        rig.Step();
        rig.Step();
        Assert.True(car.speed > 5f && !car.brake);
        for (int i = 0; i < sources.Length; i++)
        {
            var a = sources[i];
            Assert.Same(BuggyClips.Rolling(GroundSound.Street), a.Clip);
            Assert.True(a.IsPlaying);
            Assert.Equal(0.5f, a.Volume);
            Assert.False(car._particle[i]!.Get<ParticleSystem>()!.Emission.Enabled);
            float went = (a.Time - times[i] + grass.Length) % grass.Length;
            Assert.InRange(went, 0.001f, 0.1f);
        }
    }

    /// <summary>How far apart two places in a loop are, the short way round.</summary>
    private static float Apart(float a, float b, float length)
    {
        float d = MathF.Abs(a - b) % length;
        return MathF.Min(d, length - d);
    }
}
