/*
 * Checks the moving parts people see on the buggy: the centre axle, the springs, and the driver's
 * arms, gloves and helmet. The axle and spring tests build a few bare nodes and run one frame, so
 * the geometry can be worked out by hand. The driver tests use the full rig, steer with a scripted
 * finger, and compare the animator's goals and the posed mesh vertices with the grips on the
 * wheel.
 */
using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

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
            // Only the 0.8 case puts B straight above A, giving a roll of 90 degrees. The others
            // keep 0.4 between them sideways, so a height of 0.4 gives 45 degrees and a height of
            // 0 gives none.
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
        // Brings an angle reported as 0 to 360 into the signed range of the expected values: 315
        // becomes -45.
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
            // A spring with nothing assigned shares the scene, so the frame must also get through
            // one that has no ends to turn.
            new Node("Empty").Add<Spring>();
        });
        game.Load("T");
        game.Frame();

        var axis = Vector3.Normalize(down!.Position - up!.Position);
        // A dot product above 0.9999 allows less than one degree between the two directions. The
        // lower end is tested against the reversed axis, since it has to look back up.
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
        // Lets the buggy settle before the steering begins.
        rig.Idle(0.5f);
        rig.Finger().Hold(new Vector2(1f, 0f));
        // Stops at the first step where the steering has left zero, so the check below sees a
        // single increment and not a sum of several.
        rig.RunUntil(() => car.steer > 0f, seconds: 1f);

        // The first step toward full lock moves by 0.2 at most; the animator has the same value.
        Assert.InRange(car.steer, 0.01f, 0.2001f);
        Assert.Equal(car.steer, animator.GetParameter("Steer"));
        rig.Idle(0.5f);
        Assert.Equal(car.steer, animator.GetParameter("Steer"));
        // Half a second is 25 steps, far more than increments of 0.2 need to get from zero to full
        // lock.
        Assert.True(car.steer > 0.9f);

        foreach (var (goal, grip) in new[] { (HandGoal.RightHand, driver.rightHandObj!), (HandGoal.LeftHand, driver.leftHandObj!) })
        {
            // A weight of 1 puts the hand fully on its goal, so the goal's position and rotation
            // have to be the grip's own.
            Assert.Equal(1f, animator.GetGoalPositionWeight(goal));
            Assert.Equal(1f, animator.GetGoalRotationWeight(goal));
            Assert.Equal(grip.Position, animator.GetGoalPosition(goal));
            Assert.Equal(grip.Rotation, animator.GetGoalRotation(goal));
        }
        // Rules out both goals being fed from the same grip.
        Assert.NotEqual(animator.GetGoalPosition(HandGoal.RightHand), animator.GetGoalPosition(HandGoal.LeftHand));
    }

    [Fact]
    public void The_driver_is_one_skinned_mesh_whose_gloves_follow_the_wheel_and_whose_helmet_rides_on_the_neck()
    {
        using var rig = BuggyRig.Create();
        var driver = rig.Car.Node.FindInSubtree<PlayerAnimation>()!;
        var figure = driver.player!;
        var animator = figure.Get<Animator>()!;
        var body = figure.Get<SkinnedMeshDrawer>()!;
        var helmet = figure.Find("Helmet")!.Get<SkinnedMeshDrawer>()!;

        (Vector3 glove, Vector3 grip) RightHandAt(float steer)
        {
            // One second gives the smoothed steering and the arm time to reach their final pose
            // before anything is measured.
            rig.Finger().Hold(new Vector2(steer, 0f));
            rig.Idle(1f);
            // Centre reads the drawer's Posed vertices, so the mesh has to be posed for the
            // present bones first.
            body.Pose(body.Mesh!);
            int hand = Array.IndexOf(body.Bones, animator.RightArm.End);
            // Picks the vertices bound to the hand bone alone: their first bone is the hand and
            // their second weight is zero. Vertices blended into the forearm would pull the centre
            // off the glove.
            var glove = Centre(body, v => body.Mesh!.Influences[v] is { FirstBone: var b, SecondWeight: 0f } && b == hand);
            Assert.True(Vector3.Distance(glove, animator.RightArm.End!.Position) < 0.01f, "The glove should sit on the hand bone.");
            return (glove, driver.rightHandObj!.Position);
        }

        // Straight ahead and at full lock (the right arm cannot reach across to the far side at the opposite lock).
        var ahead = RightHandAt(0f);
        var locked = RightHandAt(1f);
        // The grip must really have moved between the two poses; otherwise the check at full lock
        // would say no more than the one straight ahead.
        Assert.True(Vector3.Distance(ahead.grip, locked.grip) > 0.1f);
        Assert.True(Vector3.Distance(ahead.glove, ahead.grip) < 0.01f, "The glove should be on the grip.");
        Assert.True(Vector3.Distance(locked.glove, locked.grip) < 0.01f, "The glove should stay on the grip as the wheel turns.");

        helmet.Pose(helmet.Mesh!);
        var neck = figure.Find("Pelvis/Torso/Neck")!;
        // With the neck as its only bone the helmet cannot bend, and it shares the body's root
        // bone.
        Assert.Same(neck, Assert.Single(helmet.Bones));
        Assert.Same(body.RootBone, helmet.RootBone);
        var shell = Centre(helmet, _ => true);
        Assert.True(Vector3.Distance(shell, neck.PointToWorld(new Vector3(0f, 0.17f, 0.02f))) < 0.04f, "The helmet should ride on the turned head.");
    }

    /// <summary>
    /// Averages the posed vertices that the filter accepts. If it accepts none, the division by
    /// zero gives NaN, and since comparisons with NaN are false, the distance checks of the callers
    /// fail instead of passing unnoticed.
    /// </summary>
    private static Vector3 Centre(SkinnedMeshDrawer drawer, Func<int, bool> which)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int v = 0; v < drawer.Posed.Vertices.Length; v++)
        {
            if (!which(v)) continue;
            sum += drawer.Posed.Vertices[v];
            n++;
        }
        return sum / n;
    }
}
