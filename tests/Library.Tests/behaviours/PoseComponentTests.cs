/*
 * Tests three components that set a node's pose: Rotator, FixedTransform and FaceCamera. Most
 * tests build a scene, run frames of the HeadlessGame and compare the resulting transform, while
 * one calls FixedTransform directly. Directions are checked through the node's forward vector,
 * which avoids depending on how a rotation is written as angles.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace QuarnLibrary.Tests.Behaviours;

public class PoseComponentTests
{
    [Theory]
    [InlineData(CoordinateSpace.World, 1f, 0f)]  // pitching about world x leaves a forward along x alone
    [InlineData(CoordinateSpace.Local, 0f, 1f)]  // about its own x it tips the forward up or down
    public void A_rotator_spins_about_the_axes_of_its_space(CoordinateSpace space, float forwardX, float forwardY)
    {
        using var game = new HeadlessGame();
        Node? node = null;
        game.WithScene("S", _ =>
        {
            node = new Node("Turbine") { Rotation = MathExtF.FromEuler(0f, 90f, 0f) };
            var rotator = node.Add<Rotator>();
            rotator.RotationSpeed = new Vector3(90f, 0f, 0f);
            rotator.RotationSpace = space;
        }).Load("S");

        // Fifty frames of 0.02 s at 90 degrees per second make a quarter turn. The starting yaw
        // has put the forward on the x axis, so the two spaces end in clearly different
        // directions; the sign is dropped below.
        game.Frames(50, 0.02f);

        var f = node!.Forward;
        Assert.Equal(forwardX, MathF.Abs(f.X), 1e-3f);
        Assert.Equal(forwardY, MathF.Abs(f.Y), 1e-3f);
    }

    [Theory]
    [InlineData(UpdateType.None, false)]
    [InlineData(UpdateType.PhysicsStep, true)]
    [InlineData(UpdateType.Frame, true)]
    [InlineData(UpdateType.LateFrame, true)]
    public void Pinned_values_are_applied_in_their_moment_only(UpdateType moment, bool applied)
    {
        using var game = new HeadlessGame();
        Node? node = null;
        game.WithScene("S", _ =>
        {
            // The uneven parent scale makes world and local scale differ, so the test can tell
            // which of them is pinned.
            var parent = new Node("Parent") { LocalScale = new Vector3(2, 1, 2) };
            node = new Node("Pinned", parent) { Position = new Vector3(1, 1, 1) };
            var pin = node.Add<FixedTransform>();
            pin.fixedPosition = new FixedData { updateType = moment, value = new Vector3(5, 6, 7) };
            pin.fixedRotation = new FixedData { updateType = moment, value = new Vector3(0, 90, 0) };
            pin.fixedScale = new FixedData { updateType = moment, value = new Vector3(2, 3, 4) };
        }).Load("S");

        // One frame of 0.02 s is enough to contain a physics step as well as the frame and
        // late-frame moments, so every setting but None takes effect.
        game.Frame(0.02f);

        Assert.Equal(applied ? new Vector3(5, 6, 7) : new Vector3(1, 1, 1), node!.Position);
        Assert.Equal(applied ? 90f : 0f, node.EulerDegrees.Y, 1e-3f);
        // The pinned scale is a world scale: (2, 3, 4) divided by the parent's (2, 1, 2) gives a
        // local (1, 3, 2).
        Assert.Equal(applied ? new Vector3(1, 3, 2) : Vector3.One, node.LocalScale);
    }

    [Fact]
    public void A_root_node_takes_the_pinned_scale_as_it_is()
    {
        using var game = new HeadlessGame();
        var pin = new Node("Root") { LocalScale = new Vector3(9, 9, 9) }.Add<FixedTransform>();
        pin.fixedScale = new FixedData { value = new Vector3(2, 3, 4) };

        // Called directly, so neither a scene nor a frame is needed. With no parent to divide by,
        // the pinned value becomes the local scale unchanged.
        pin.UpdateScale();

        Assert.Equal(new Vector3(2, 3, 4), pin.Node.LocalScale);
    }

    [Fact]
    public void The_label_keeps_facing_the_camera_and_waits_for_one_when_there_is_none()
    {
        using var game = new HeadlessGame();
        Node? own = null, label = null;
        game.WithScene("S", _ =>
        {
            own = new Node("Sign");
            label = new Node("Label", own);
            own.Add<FaceCamera>().target = label;
        }).Load("S");

        game.Frame();
        Assert.Equal(MathExtF.FromEuler(-28f, 141f, 0f), own!.Rotation);

        // The camera is added after a frame has already passed without one, so the component has
        // to keep looking for it instead of giving up at the start.
        var camera = new Node("Camera") { Position = new Vector3(0, 0, 10), Tag = SceneCamera.PrimaryTag }.Add<SceneCamera>();
        game.Frame();
        // A dot product above 0.999 allows the label to be about 2.5 degrees off the direction to
        // the camera.
        Assert.True(Vector3.Dot(label!.Forward, Vector3.UnitZ) > 0.999f);

        camera.Node.Position = new Vector3(-10, 0, 0);
        game.Frame();
        Assert.True(Vector3.Dot(label.Forward, -Vector3.UnitX) > 0.999f);
        Assert.Equal(MathExtF.FromEuler(-28f, 141f, 0f), own.Rotation); // its own node was set once
    }

    [Fact]
    public void Without_a_target_the_node_itself_faces_the_camera()
    {
        using var game = new HeadlessGame();
        Node? sign = null;
        game.WithScene("S", _ =>
        {
            new Node("Camera") { Position = new Vector3(10, 0, 0), Tag = SceneCamera.PrimaryTag }.Add<SceneCamera>();
            sign = new Node("Sign");
            // No target is set, so the turn falls on the component's own node, which otherwise
            // keeps its fixed rotation.
            sign.Add<FaceCamera>();
        }).Load("S");

        game.Frames(2);

        Assert.True(Vector3.Dot(sign!.Forward, Vector3.UnitX) > 0.999f);
    }
}
