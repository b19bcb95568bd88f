/*
 * Checks the timed movements of the camera rig by stepping a small fixture frame by frame: shakes,
 * strength ramps, distance adjustment, directional offset, the lerp back and the scripted move.
 * Each test builds its own CameraRigFixture, changes the rig or its targets, and compares
 * positions or strengths with values worked out from the frame time. Routines run up to their
 * first wait when started and go on with each frame, so it matters whether a value is read before
 * or after a Frame call.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;

namespace Mudlark.Game.Tests.Camera;

public sealed class CameraMoveTests
{
    /// <summary>
    /// The expected values below work out for a frame of 0.02 s: the scripted move of 0.5 s takes
    /// 25 of them.
    /// </summary>
    private const float Dt = CameraRigFixture.Dt;

    [Theory]
    [InlineData(CameraShakeType.ExtraLight, 0.25f, 0.08f)]
    [InlineData(CameraShakeType.Light, 0.25f, 0.15f)]
    [InlineData(CameraShakeType.Medium, 0.5f, 0.5f)]
    [InlineData(CameraShakeType.Heavy, 0.75f, 1f)]
    public void A_shake_moves_the_camera_within_its_amount_for_its_time_then_puts_it_back_exactly(CameraShakeType type, float seconds, float amount)
    {
        using var f = new CameraRigFixture();
        f.Frame();
        // Not zero on any axis, so a shake that put the camera back to the origin would fail.
        var rest = new Vector3(0.25f, -0.5f, 1f);
        f.Camera.LocalPosition = rest;
        f.Rig.Shake(type);
        int moved = 0;
        // Stops one frame short of the shake's end, so that every sample falls within it. A medium
        // shake gives 0.5 / 0.02 - 1 = 24 samples.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt) - 1; i++)
        {
            float off = Vector3.Distance(rest, f.Camera.LocalPosition);
            Assert.True(off <= amount + 1e-5f, $"frame {i}: {off:0.000} m off");
            if (off > 0f) moved++;
            f.Frame();
        }
        // For a medium shake this means more than 20 samples away from rest, so a camera that
        // jumps once and then stays still does not pass.
        Assert.True(moved > seconds / Dt * 0.8f, $"moved in only {moved} frames");
        f.Frames(2);
        Assert.Equal(rest, f.Camera.LocalPosition);
        Assert.False(f.Rig.shakeRoutine!.IsRunning);
    }

    [Fact]
    public void A_heavy_shake_over_a_light_one_starts_from_and_returns_to_the_light_ones_rest()
    {
        using var f = new CameraRigFixture();
        f.Frame();
        var rest = f.Camera.LocalPosition;
        f.Rig.Shake(CameraShakeType.Light);
        var light = f.Rig.shakeRoutine!;
        f.Frames(3);
        // The light shake has the camera off its rest at this point. If the heavy one took that
        // place as its own rest, the camera would end up displaced for good.
        f.Rig.Shake(CameraShakeType.Heavy);
        Assert.False(light.IsRunning);
        Assert.NotSame(light, f.Rig.shakeRoutine);
        float largest = 0f;
        for (int i = 0; i < 36; i++)
        {
            largest = MathF.Max(largest, Vector3.Distance(rest, f.Camera.LocalPosition));
            f.Frame();
        }
        // At least 0.3 m is more than the 0.15 m a light shake can reach, so the heavy one must
        // really have taken over.
        Assert.InRange(largest, 0.3f, 1f);
        f.Frames(2);
        Assert.Equal(rest, f.Camera.LocalPosition);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_undefined_shake_strength_does_nothing(int value)
    {
        using var f = new CameraRigFixture();
        f.Frame();
        f.Rig.Shake(CameraShakeType.Light);
        var running = f.Rig.shakeRoutine;
        f.Rig.Shake((CameraShakeType)value);
        // The same routine, still running, shows that the undefined value neither replaces nor
        // stops the shake in progress.
        Assert.Same(running, f.Rig.shakeRoutine);
        Assert.True(running!.IsRunning);
    }

    [Fact]
    public void A_shake_of_no_duration_leaves_the_camera_where_it_is()
    {
        using var f = new CameraRigFixture();
        f.Frame();
        var rest = f.Camera.LocalPosition;
        f.Rig.Shake(0f, 1f);
        Assert.Equal(rest, f.Camera.LocalPosition);
        // No frame has passed since the call, so the routine has to finish within it.
        Assert.False(f.Rig.shakeRoutine!.IsRunning);
    }

    [Fact]
    public void A_strength_ramp_falls_linearly_and_ends_exactly_on_its_value()
    {
        using var f = new CameraRigFixture();
        f.Frame();
        f.Rig.GraduallySetLerpStrength(0.5f, 2f);
        for (int i = 1; i <= 100; i++)
        {
            f.Frame();
            // The strength starts at 0.9 and loses 0.004 a frame: after 50 frames, or 1 s, it is
            // 0.7.
            Assert.Equal(0.9f - 0.4f * MathF.Min(1f, i * Dt / 2f), f.Rig.positionLerpStrengh, 4);
        }
        f.Frame();
        Assert.Equal(0.5f, f.Rig.positionLerpStrengh);
        // A ramp of zero duration is ignored and does not jump to its value, so 0.5 stays and 0.1
        // is never set.
        f.Rig.GraduallySetLerpStrength(0.1f, 0f);
        f.Frames(3);
        Assert.Equal(0.5f, f.Rig.positionLerpStrengh);
    }

    /// <summary>The primary camera looks along +z from the origin; the first box is in view, the second sits behind it or in view.</summary>
    private static CameraRigFixture TwoTargets(bool bothInView, out Node second)
    {
        var f = new CameraRigFixture(rig => rig.automaticDistanceAdjustment = true, cameraAt: Vector3.Zero);
        f.Rig.targets.Add(CameraRigFixture.Box(new Vector3(0f, 0f, 20f)));
        // Handed out so that a test can move this box into view later on.
        second = CameraRigFixture.Box(new Vector3(0f, 0f, bothInView ? 30f : -30f));
        f.Rig.targets.Add(second);
        f.Rig.usePosLerp = false;
        return f;
    }

    [Fact]
    public void The_distance_adjustment_pulls_the_camera_in_up_to_the_pivot_while_all_are_in_view_and_out_without_limit_otherwise()
    {
        using (var f = TwoTargets(bothInView: true, out _))
        {
            f.Rig.upperArm.LocalPosition = new Vector3(0f, 0f, -1f);
            f.Rig.upperArmOffSet = new Vector3(0f, 0f, -1f);
            f.Frame();
            // The adjustment moves the arm 10 m a second, or 0.2 m a frame, so -1 becomes -0.8.
            // Ten more frames would carry it to 1.2, but it stops at exactly 0.
            Assert.Equal(-1f + 10f * Dt, f.Rig.upperArm.LocalPosition.Z, 4);
            f.Frames(10);
            Assert.Equal(0f, f.Rig.upperArm.LocalPosition.Z);
        }
        using (var f = TwoTargets(bothInView: false, out var behind))
        {
            f.Frames(50);
            // The pull-back lasts from frame to frame: the follow step leaves the depth to the adjustment.
            Assert.Equal(-10f * 50 * Dt, f.Rig.upperArm.LocalPosition.Z, 3);
            // The first 50 frames pulled the arm back to -10. With the box now in front, two
            // frames bring it in by 0.2 each, to -9.6, so the direction turns on the very next
            // frame.
            behind.Position = new Vector3(0f, 0f, 40f);
            f.Frames(2);
            Assert.Equal(-10f * 48 * Dt, f.Rig.upperArm.LocalPosition.Z, 3);
        }
    }

    [Fact]
    public void A_target_the_adjustment_cannot_see_is_reported_by_name()
    {
        using var f = TwoTargets(bothInView: true, out _);
        // Registered before the frames that raise the error. The test has no assertion of its own
        // and rests on this expectation.
        f.Game.ExpectError("Camera target 'Bare' has no renderer");
        f.Rig.targets.Add(new Node("Bare"));
        f.Frames(2);
    }

    [Fact]
    public void The_directional_offset_eases_the_lower_arm_to_its_goal_and_the_follow_step_keeps_it_there()
    {
        using var f = new CameraRigFixture(rig =>
        {
            rig.useDirectionalOffset = true;
            rig.lowerArmOffSet = new Vector3(0f, 4f, 0f);
        });
        f.Frame();
        Assert.Contains(f.Game.Entries, e => e.Message == "Lower arm pos directional inf");
        f.Rig.SetDirectionalOffset(new Vector2(2f, 3f));
        // The second component of the input goes to Z, not Y, so the offset lies in the horizontal
        // plane.
        Assert.Equal(new Vector3(2f, 0f, 3f), f.Rig.directionalOffset);
        var before = f.Rig._lowerArm.LocalPosition;
        f.Frame();
        // Each frame covers 5 * 0.02 = a tenth of the way left to lowerArmOffSet plus the offset,
        // here (2, 4, 3). After 100 frames about 0.00003 of the distance remains, well within the
        // tolerance of 0.001.
        CameraRigTests.Near(before + (new Vector3(2f, 4f, 3f) - before) * (5f * Dt), f.Rig._lowerArm.LocalPosition);
        f.Frames(100);
        CameraRigTests.Near(new Vector3(2f, 4f, 3f), f.Rig._lowerArm.LocalPosition, 1e-3f);
        // A multiplier of 0 takes the directional part out of the goal, so the arm eases back to
        // lowerArmOffSet alone.
        f.Rig.directionalOffsetMult = 0f;
        f.Frames(100);
        CameraRigTests.Near(new Vector3(0f, 4f, 0f), f.Rig._lowerArm.LocalPosition, 1e-3f);
        // The message may come once for the whole run, not once a frame.
        Assert.Single(f.Game.Entries, e => e.Message == "Lower arm pos directional inf");
    }

    [Fact]
    public void Lerp_back_holds_one_target_firmly_restores_the_strength_for_several_and_rises_again_from_half()
    {
        using var f = new CameraRigFixture(rig => rig.positionLerpStrengh = 0.7f);
        var a = CameraRigFixture.Box(Vector3.Zero);
        f.Rig.targets.Add(a);
        f.Rig.StartRoutine(f.Rig.SmoothLerpBack());
        // Read before any frame: with a single target the routine sets the firm strength as soon
        // as it starts.
        Assert.Equal(0.95f, f.Rig.positionLerpStrengh);

        f.Rig.targets.Add(CameraRigFixture.Box(Vector3.One));
        f.Frame();
        // The 0.7 the rig was built with comes back once there is more than one target.
        Assert.Equal(0.7f, f.Rig.positionLerpStrengh);
        Assert.Single(f.Game.Entries, e => e.Message == "CameraManager targets > 1, reverting lerp str." && e.Context == f.Rig);

        f.Rig.targets.RemoveAt(1);
        f.Frame();
        Assert.Equal(0.5f, f.Rig.positionLerpStrengh);
        f.Frames(25);
        // From 0.5 the strength climbs by 0.45 a second, so 25 frames give 0.725. It would reach
        // 0.95 after 50, and the 55 run in all show that it stops there.
        Assert.Equal(0.5f + 0.45f * 25 * Dt, f.Rig.positionLerpStrengh, 4);
        f.Frames(30);
        Assert.Equal(0.95f, f.Rig.positionLerpStrengh);
        Assert.Single(f.Game.Entries, e => e.Message.StartsWith("CameraManager targets"));
    }

    [Fact]
    public void A_scripted_move_eases_the_camera_toward_the_node_and_stops_short_of_it()
    {
        using var f = new CameraRigFixture(cameraAt: Vector3.Zero);
        f.Frame();
        var goal = new Node("Goal") { Position = new Vector3(0f, 0f, 10f), Rotation = MathExtF.FromEuler(0f, 90f, 0f) };
        var start = f.Camera.Position;
        var path = new List<float>();
        // The move takes the camera of the rig built last; other tests build rigs too.
        CameraManager.instance = f.Rig;
        var move = f.Rig.StartRoutine(f.Rig.ManualLerpTransform(goal, 0.5f));
        while (move.IsRunning)
        {
            // Sampled before each frame, so the first entry is the starting place and the last is
            // taken one frame before the routine ends.
            path.Add(f.Camera.Position.Z - start.Z);
            f.Frame();
        }
        Assert.Equal(0f, path[0]);
        Assert.Equal(25, path.Count);
        Assert.All(path.Zip(path.Skip(1)), p => Assert.True(p.Second > p.First));
        // The last sample is at 24 / 25 = 0.96 of the time, where the curve below gives about 9.95
        // m.
        Assert.InRange(path[^1], 9.9f, 10f - 1e-3f);
        const float u = 0.48f;
        // Entry 12 is 12 / 25 = 0.48 of the way through the time. The curve 3u² - 2u³ gives 0.470
        // there, so the camera has gone about 4.70 m, where a straight line would give 4.8.
        Assert.Equal(10f * (3f * u * u - 2f * u * u * u), path[12], 3);
    }
}
