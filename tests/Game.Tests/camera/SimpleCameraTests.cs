/*
 * Checks that SimpleCamera follows a target by covering a share of the remaining way per frame,
 * the share being its rate times the frame time. The nested Fixture builds a scene with a target
 * 10 m ahead and a camera at the origin, and lets the test set the camera up before the scene
 * starts. The tests then move on by frames of chosen length and compare the camera's pose, using
 * the Near helpers of CameraRigTests where rounding matters.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Camera;

public sealed class SimpleCameraTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(Action<SimpleCamera> configure)
        {
            // The builder fills Target and Camera when the scene is loaded below; until then both
            // are null.
            Game.WithScene("Simple", _ =>
            {
                Target = new Node("Target") { Position = new Vector3(0f, 0f, 10f) };
                Camera = new Node("Camera").Add<SimpleCamera>();
                Camera.target = Target;
                configure(Camera);
            });
            Game.Load("Simple");
        }

        public HeadlessGame Game { get; } = new() { FrameTime = 0.02f };
        public Node Target { get; private set; } = null!;
        public SimpleCamera Camera { get; private set; } = null!;
        public (Vector3, Quaternion) Pose => (Camera.Node.Position, Camera.Node.Rotation);
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_camera_closes_its_rate_times_the_frame_time_of_the_way_and_snaps_at_long_frames()
    {
        using var f = new Fixture(c => c.offset = new Vector3(0f, 5f, 0f));
        f.Target.Rotation = MathExtF.FromEuler(0f, 90f, 0f);
        f.Game.Frame();
        // The share is 10 per second × 0.02 s = 0.2, so the camera goes from the origin to a fifth
        // of the way to target plus offset.
        CameraRigTests.Near(new Vector3(0f, 5f, 10f) * 0.2f, f.Camera.Node.Position);
        CameraRigTests.Near(Quaternion.Lerp(Quaternion.Identity, f.Target.Rotation, 0.2f), f.Camera.Node.Rotation);
        // With 0.1 s the share reaches 1, and the pose has to match the goal exactly, without
        // overshoot.
        f.Game.Frame(0.1f);
        Assert.Equal((new Vector3(0f, 5f, 10f), f.Target.Rotation), f.Pose);
    }

    [Fact]
    public void The_offset_stays_in_world_axes_when_the_target_turns_in_place()
    {
        using var f = new Fixture(c => c.offset = new Vector3(3f, 2f, 0f));
        f.Game.Frame(0.1f);
        f.Target.Rotation = MathExtF.FromEuler(0f, 120f, 0f);
        f.Game.Frames(5, 0.1f);
        // The target's position plus the unturned offset: (0, 0, 10) + (3, 2, 0). An offset that
        // turned with the target would have swung away from there.
        Assert.Equal(new Vector3(3f, 2f, 10f), f.Camera.Node.Position);
    }

    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(10f, 0f, false)]
    public void A_rate_of_zero_holds_that_part_of_the_pose(float positionSmooth, float rotationSmooth, bool holdsPosition)
    {
        // A rate of zero makes the share zero, so that part must stay exactly at its start value
        // while the other part moves. The last argument tells which of the two is held.
        using var f = new Fixture(c =>
        {
            c.positionSmooth = positionSmooth;
            c.rotationSmooth = rotationSmooth;
        });
        f.Target.Rotation = MathExtF.FromEuler(0f, 90f, 0f);
        f.Game.Frames(10);
        Assert.Equal(holdsPosition, f.Camera.Node.Position == Vector3.Zero);
        Assert.Equal(!holdsPosition, f.Camera.Node.Rotation == Quaternion.Identity);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_in_its_last_pose()
    {
        using var f = new Fixture(c => c.lerpRotation = false);
        f.Game.Frames(3);
        Node.Destroy(f.Target);
        f.Game.Frame();
        // Read one frame after the destruction, so the comparison covers just the frames in which
        // the target is already gone.
        var pose = f.Pose;
        f.Game.Frames(5);
        Assert.Equal(pose, f.Pose);
        Assert.Equal(Quaternion.Identity, f.Camera.Node.Rotation);
    }
}
