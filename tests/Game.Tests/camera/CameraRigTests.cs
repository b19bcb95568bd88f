/*
 * Checks how CameraManager poses a camera through a pivot and two arms, driven headlessly with
 * CameraRigFixture. A test sets the rig's fields in the fixture's callback, which runs while the
 * scene is built, then adds targets, steps frames of 0.02 s and reads the pivot, arms and camera.
 * The targets are added after the load, and the first in the list is the main one. The two Near
 * helpers at the end compare positions and rotations within a tolerance, while exact equality is
 * used where a value has to be set outright and not approached.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Tests.Camera;

public sealed class CameraRigTests
{
    /// <summary>
    /// Turns about two axes, so an offset rotated in the wrong order or about a single axis lands
    /// somewhere else.
    /// </summary>
    private static readonly Quaternion Turned = MathExtF.FromEuler(30f, 40f, 0f);

    [Fact]
    public void The_rig_holds_the_camera_at_the_pivot_plus_the_lower_offset_plus_the_turned_upper_offset()
    {
        // Differs from the rig's own rotation, to show that the camera keeps its world rotation
        // when it is hung under the upper arm.
        var cameraTurn = MathExtF.FromEuler(0f, 90f, 0f);
        using var f = new CameraRigFixture(rig =>
        {
            rig.lowerArmOffSet = new Vector3(1f, 2f, 3f);
            rig.upperArmOffSet = new Vector3(0f, 0f, -4f);
            rig.initRotation = Turned;
        }, cameraAt: new Vector3(10f, 5f, 0f), cameraRotation: cameraTurn);
        var rig = f.Rig;

        Assert.Equal(("CameraPivot", "CameraLowerArm", "CameraUpperArm"), (rig.Pivot.Name, rig._lowerArm.Name, rig.upperArm.Name));
        Assert.Null(rig.Pivot.Parent);
        Assert.Same(f.Scene, rig.Pivot.Scene);
        Assert.Same(rig.upperArm, f.Camera.Parent);
        // The pivot takes over the position the camera had in the scene, and the offsets are then
        // added to it.
        Assert.Equal(new Vector3(10f, 5f, 0f), rig.Pivot.Position);
        // The lower arm's turn swings the upper arm's position but is not passed on to the upper
        // arm's world rotation.
        Near(Quaternion.Identity, rig.upperArm.Rotation);
        Near(cameraTurn, f.Camera.Rotation);
        // The lower offset is added unturned: (10, 5, 0) + (1, 2, 3) = (11, 7, 3). The upper
        // offset is rotated by initRotation before it is added.
        Near(new Vector3(11f, 7f, 3f) + Vector3.Transform(new Vector3(0f, 0f, -4f), Turned), f.Camera.Position);
    }

    [Fact]
    public void A_rig_never_given_its_rotation_stands_upright_instead_of_breaking_every_pose()
    {
        using var f = new CameraRigFixture(rig => rig.upperArmOffSet = new Vector3(0f, 0f, -4f));
        // The default quaternion is all zeros, not the identity. It has no length and so describes
        // no rotation, and the rig has to stand in an upright one for it.
        Assert.Equal(default, f.Rig.initRotation);
        Near(Quaternion.Identity, f.Rig._lowerArm.Rotation);
        // The fixture places the camera at (0, 5, -10) by default, and the unturned upper offset
        // takes z from -10 to -14.
        Near(new Vector3(0f, 5f, -14f), f.Camera.Position);
    }

    /// <summary>
    /// With the midpoint on, the pivot goes from the first target toward the centroid by the offset
    /// in metres. Targets at x 0 and 10 have their centroid at 5: an offset of 3 gives 3, and 8
    /// gives 8, past the centroid. For the three targets the centroid is (2, 0, 2), so 2 m along
    /// the diagonal is √2 on each axis. A lone target is its own centroid, which leaves no
    /// direction to lean in, and the pivot stays on it.
    /// </summary>
    public static TheoryData<bool, float, Vector3[], Vector3> FollowPoints => new()
    {
        // midpoint, offset, targets, follow point
        { true, 3f, [new(4f, 0f, 4f)], new(4f, 0f, 4f) },
        { true, 3f, [new(0f, 0f, 0f), new(10f, 0f, 0f)], new(3f, 0f, 0f) },
        { true, 8f, [new(0f, 0f, 0f), new(10f, 0f, 0f)], new(8f, 0f, 0f) },
        { true, 2f, [new(0f, 0f, 0f), new(6f, 0f, 0f), new(0f, 0f, 6f)], new(MathF.Sqrt(2f), 0f, MathF.Sqrt(2f)) },
        { false, 3f, [new(0f, 0f, 0f), new(10f, 0f, 0f)], new(0f, 0f, 0f) },
    };

    [Theory, MemberData(nameof(FollowPoints))]
    public void The_pivot_goes_to_the_main_target_or_leans_toward_the_targets_centroid(bool midpoint, float offset, Vector3[] at, Vector3 expected)
    {
        using var f = new CameraRigFixture(rig =>
        {
            // Without smoothing the pivot arrives in one step, so a single frame is enough to
            // compare it with the exact follow point.
            rig.usePosLerp = false;
            rig.useMidpointBetweenTargets = midpoint;
            rig.midpointOffset = offset;
        });
        // The order matters: the first box becomes the main target, from which the lean is
        // measured.
        foreach (var p in at) f.Rig.targets.Add(CameraRigFixture.Box(p));
        f.Frame();
        Near(expected, f.Rig.Pivot.Position);
    }

    [Fact]
    public void With_the_default_strength_a_one_metre_jump_is_mostly_covered_in_a_third_of_a_second_without_overshoot()
    {
        using var f = new CameraRigFixture(cameraAt: Vector3.Zero);
        var target = CameraRigFixture.Box(Vector3.Zero);
        f.Rig.targets.Add(target);
        // The pivot starts on the target, so these frames leave it at rest there and the jump
        // begins without any speed.
        f.Frames(3);
        target.Position = new Vector3(0f, 0f, 1f);
        // 15 frames of 0.02 s are 0.3 s. The range is checked after each of them, because an
        // overshoot past 1 could have swung back by the end.
        for (int i = 0; i < 15; i++)
        {
            f.Frame();
            Assert.InRange(f.Rig.Pivot.Position.Z, 0f, 1f);
        }
        Assert.True(f.Rig.Pivot.Position.Z > 0.9f, $"covered only {f.Rig.Pivot.Position.Z:0.000} m");
        f.Frames(50);
        Assert.Equal(1f, f.Rig.Pivot.Position.Z, 4);
    }

    [Theory]
    [InlineData(1f, 0.001f)]
    [InlineData(3f, 0.001f)]
    public void Strengths_at_or_past_the_top_follow_nearly_rigidly_and_stay_finite(float strength, float within)
    {
        using var f = new CameraRigFixture(rig => rig.positionLerpStrengh = strength, cameraAt: Vector3.Zero);
        f.Rig.targets.Add(CameraRigFixture.Box(new Vector3(0f, 0f, 5f)));
        f.Frame();
        Assert.True(Vector3.Distance(f.Rig.Pivot.Position, new Vector3(0f, 0f, 5f)) < within, $"pivot at {f.Rig.Pivot.Position}");
        // A frame of zero length: smoothing that divides by the frame time would leave NaN or
        // infinity in the position or the velocity, and both would carry over into later frames.
        f.Game.Frame(0f);
        Assert.True(float.IsFinite(f.Rig.Pivot.Position.Z) && float.IsFinite(f.Rig.velocity.Z));
    }

    [Fact]
    public void FreezeX_keeps_the_pivot_on_x_zero_after_every_step_with_smoothing_on()
    {
        // The pivot starts at x 3 and the target stands at x 7, so x can be zero after the first
        // frame only if it is forced there.
        using var f = new CameraRigFixture(rig => rig.freezeX = true, cameraAt: new Vector3(3f, 0f, 0f));
        var target = CameraRigFixture.Box(new Vector3(7f, 1f, 2f));
        f.Rig.targets.Add(target);
        for (int i = 0; i < 20; i++)
        {
            target.Position += new Vector3(0.5f, 0f, 0.1f);
            f.Frame();
            // Compared without a tolerance, since the frozen axis is set to zero and not smoothed
            // toward it.
            Assert.Equal(0f, f.Rig.Pivot.Position.X);
        }
        // The target's z runs from 2 to 4 in these 20 frames, so passing 2 shows that freezing x
        // leaves the following in z alone.
        Assert.True(f.Rig.Pivot.Position.Z > 2f);

        // Frozen while the pivot is on its way across: the speed it had in x does not carry it off the line.
        f.Rig.freezeX = false;
        for (int i = 0; i < 5; i++)
        {
            target.Position += new Vector3(4f, 0f, 0f);
            f.Frame();
        }
        // Makes sure there is speed in x to lose; without it the second freeze would prove no more
        // than the first.
        Assert.True(f.Rig.velocity.X > 1f);
        f.Rig.freezeX = true;
        for (int i = 0; i < 5; i++)
        {
            f.Frame();
            Assert.Equal(0f, f.Rig.Pivot.Position.X);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.9f, 0.1f)]
    public void Each_frame_the_camera_turns_by_one_minus_the_rotation_strength_toward_the_main_target(float strength, float share)
    {
        // The strength is the share of the old rotation that is kept: 1 holds the camera still, 0
        // copies the target's rotation at once, and 0.9 covers a tenth of the remaining turn per
        // frame.
        using var f = new CameraRigFixture(rig => rig.rotationLerpStrengh = strength);
        var target = CameraRigFixture.Box(Vector3.Zero);
        target.Rotation = MathExtF.FromEuler(0f, 80f, 0f);
        f.Rig.targets.Add(target);
        var before = f.Camera.Rotation;
        f.Frame();
        Near(Quaternion.Lerp(before, target.Rotation, share), f.Camera.Rotation);
    }

    [Fact]
    public void FirstTarget_appends_to_an_empty_list_and_otherwise_replaces_only_the_first()
    {
        using var f = new CameraRigFixture();
        var a = new Node("A");
        var b = new Node("B");
        var c = new Node("C");
        var d = new Node("D");
        f.Rig.FirstTarget(a);
        Assert.Equal([a], f.Rig.targets);

        var own = new List<Node> { a, b, c };
        // The rig keeps the caller's list itself, not a copy, so the replacement made through
        // FirstTarget shows up in the caller's list as well.
        f.Rig.SetTargets(own);
        // The two extra arguments overwrite the position and rotation strengths, and both are
        // stored as given, even outside 0 to 1.
        f.Rig.FirstTarget(d, 1.5f, -0.2f);
        Assert.Equal([d, b, c], own);
        Assert.Same(own, f.Rig.targets);
        Assert.Equal((1.5f, -0.2f), (f.Rig.positionLerpStrengh, f.Rig.rotationLerpStrengh));
    }

    [Fact]
    public void Without_targets_the_camera_stays_put_held_at_the_arm_offsets_and_offset_changes_arrive_next_frame()
    {
        using var f = new CameraRigFixture(rig => rig.lowerArmOffSet = new Vector3(0f, 1f, 0f));
        var pose = (f.Rig.Pivot.Position, f.Camera.Rotation);
        // Pushes the arm out of place by hand. The frame has to bring it back to upperArmOffSet,
        // which is zero here.
        f.Rig.upperArm.LocalPosition = new Vector3(5f, 5f, 5f);
        f.Rig.lowerArmOffSet = new Vector3(0f, 2f, 0f);
        f.Frame();
        // The pivot is compared and not the camera's position, because the camera rises with the
        // lower offset as it goes from 1 to 2.
        Assert.Equal(pose, (f.Rig.Pivot.Position, f.Camera.Rotation));
        Assert.Equal(new Vector3(0f, 2f, 0f), f.Rig._lowerArm.LocalPosition);
        Assert.Equal(Vector3.Zero, f.Rig.upperArm.LocalPosition);
    }

    [Fact]
    public void A_detached_camera_leaves_the_disabled_rig_yet_keeps_turning_and_attaching_puts_it_back_at_the_upper_arm()
    {
        using var f = new CameraRigFixture(rig => rig.upperArmOffSet = new Vector3(0f, 2f, -6f));
        var target = CameraRigFixture.Box(new Vector3(0f, 0f, 20f));
        target.Rotation = MathExtF.FromEuler(0f, 90f, 0f);
        f.Rig.targets.Add(target);
        f.Frame();
        // Shifts the camera off the arm, so that the next checks can tell a snap back to the arm
        // from a camera merely left where it was.
        f.Camera.LocalPosition = new Vector3(0.3f, 0f, 0f);

        f.Rig.DetachFromRig();
        Assert.Null(f.Camera.Parent);
        Assert.False(f.Rig.Enabled);
        Near(f.Rig.upperArm.Position, f.Camera.Position);
        var parked = f.Camera.Position;
        var turn = f.Camera.Rotation;
        // The rig is disabled now, yet its follow step has to go on: the pivot keeps moving and
        // the camera keeps turning, while the camera's position no longer depends on the arms.
        f.Frames(5);
        Assert.Equal(parked, f.Camera.Position);
        Assert.NotEqual(turn, f.Camera.Rotation);
        Assert.True(f.Rig.Pivot.Position.Z > 10f, "the follow step stopped with the component");

        f.Rig.AttachToRig();
        Assert.Same(f.Rig.upperArm, f.Camera.Parent);
        Assert.Equal(Vector3.Zero, f.Camera.LocalPosition);
        // Attaching restores the parent and the local position but does not enable the component
        // again; a caller who wants that has to do it.
        Assert.False(f.Rig.Enabled);
    }

    [Fact]
    public void While_paused_the_rig_shows_its_arms_as_two_green_guide_lines()
    {
        using var f = new CameraRigFixture(rig =>
        {
            rig.lowerArmOffSet = new Vector3(0f, 3f, 0f);
            rig.upperArmOffSet = new Vector3(0f, 0f, -4f);
        });
        f.Frame();
        // While the simulation runs no guides are drawn, so the two lines found later come from
        // the paused frame.
        Assert.Empty(f.Game.Engine.Guides.Shapes);
        f.Game.Engine.SimulationPaused = true;
        f.Frame();
        var lines = f.Game.Engine.Guides.Shapes;
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(Color.Green, l.Color));
        // A guide line's length is in its Size.Z, and the lower arm's line comes first: 3 m, then
        // 4 m.
        Assert.Equal([3f, 4f], lines.Select(l => MathF.Round(l.Size.Z, 3)));
        // The first line runs from the pivot to the end of the lower arm, 3 m up, so its centre
        // lies 1.5 m above the pivot.
        Near(f.Rig.Pivot.Position + new Vector3(0f, 1.5f, 0f), lines[0].Centre);
    }

    internal static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. A dot
    /// product of 0.99999 allows an angle of about half a degree between the two.
    /// </summary>
    internal static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
