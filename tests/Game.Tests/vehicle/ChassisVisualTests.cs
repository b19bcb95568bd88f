using System.Numerics;
using Mudlark.Game.Vehicle;
using Mudlark.Engine;
using Mudlark.TestSupport;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class ChassisVisualTests
{
    [Theory]
    [InlineData(0f, 0f)]     // level ends: no roll
    [InlineData(0.8f, -90f)] // A straight below B
    [InlineData(0.4f, -45f)] // A below B by the same as their spacing
    public void Center_axle_sits_midway_and_rolls_with_the_height_difference(float bAboveA, float expectedRoll)
    {
        using var game = new HeadlessGame();
        CenterAxle? axle = null;
        Node? a = null, b = null;
        game.WithScene("T", _ =>
        {
            var root = new Node("Car");
            a = new Node("A", root) { LocalPosition = new Vector3(0f, 0f, 0f) };
            float across = bAboveA == 0.8f ? 0f : 0.4f;
            b = new Node("B", root) { LocalPosition = new Vector3(-across, bAboveA, 0f) };
            axle = new Node("Beam", root).Add<CenterAxle>();
            axle.PointA = a;
            axle.PointB = b;
        });
        game.Load("T");
        game.Frame();

        Assert.Equal((a!.Position + b!.Position) / 2f, axle!.Node.Position);
        float roll = axle.Node.LocalEulerDegrees.Z;
        if (roll > 180f) roll -= 360f;
        Assert.Equal(expectedRoll, roll, 2);
    }

    [Fact]
    public void Spring_ends_face_each_other()
    {
        using var game = new HeadlessGame();
        Node? up = null, down = null;
        game.WithScene("T", _ =>
        {
            var root = new Node("Car");
            up = new Node("Up", root) { LocalPosition = new Vector3(0f, 1f, 0f) };
            down = new Node("Down", root) { LocalPosition = new Vector3(0.3f, 0.2f, 0.1f) };
            var s = root.Add<Spring>();
            s.SpringsObject = [new Spring.LookObjectsClass { SpringUp = up, SpringDown = down }];
            new Node("Empty").Add<Spring>();
        });
        game.Load("T");
        game.Frame();

        var axis = Vector3.Normalize(down!.Position - up!.Position);
        Assert.True(Vector3.Dot(up.Forward, axis) > 0.9999f);
        Assert.True(Vector3.Dot(down.Forward, -axis) > 0.9999f);
    }
    [Fact]
    public void The_driver_steers_with_the_smoothed_input_and_holds_the_wheel_with_both_hands()
    {
        using var rig = BuggyRig.Create();
        var car = rig.Car;
        var driver = car.Node.FindInSubtree<PlayerAnimation>()!;
        var animator = driver.player!.Get<Animator>()!;
        rig.Idle(0.5f);
        rig.Finger().Hold(new Vector2(1f, 0f));
        rig.RunUntil(() => car.steer > 0f, seconds: 1f);

        // The first step toward full lock moves by 0.2 at most; the animator has the same value.
        Assert.InRange(car.steer, 0.01f, 0.2001f);
        Assert.Equal(car.steer, animator.GetParameter("Steer"));
        rig.Idle(0.5f);
        Assert.Equal(car.steer, animator.GetParameter("Steer"));
        Assert.True(car.steer > 0.9f);

        foreach (var (goal, grip) in new[] { (HandGoal.RightHand, driver.rightHandObj!), (HandGoal.LeftHand, driver.leftHandObj!) })
        {
            Assert.Equal(1f, animator.GetGoalPositionWeight(goal));
            Assert.Equal(1f, animator.GetGoalRotationWeight(goal));
            Assert.Equal(grip.Position, animator.GetGoalPosition(goal));
            Assert.Equal(grip.Rotation, animator.GetGoalRotation(goal));
        }
        Assert.NotEqual(animator.GetGoalPosition(HandGoal.RightHand), animator.GetGoalPosition(HandGoal.LeftHand));
    }
}
