/*
 * Checks the two-bone solve of the animator's right arm in a headless scene. The scene builder
 * makes a shoulder, elbow, hand and elbow hint and hands them over as a LimbChain. A SolvingGoals
 * handler then sets the hand's goal and weights, and a single frame runs the solve before the node
 * positions are measured.
 */
using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Animation;

public class AnimatorTests
{
    [Theory]
    // goal, reachable (upper arm 0.3 m, forearm 0.25 m from a shoulder at (0, 1, 0))
    [InlineData(0.2f, 1.1f, 0.3f, true)]
    [InlineData(-0.1f, 0.8f, 0.15f, true)]
    [InlineData(0.0f, 1.5f, 2.0f, false)]
    public void HandGoalIsReachedOrPointedAt(float x, float y, float z, bool reachable)
    {
        Animator? animator = null;
        Node? shoulder = null, elbow = null, hand = null;
        var game = new HeadlessGame().WithScene("S", _ =>
        {
            var driver = new Node("driver");
            animator = driver.Add<Animator>();
            shoulder = new Node("upperArm", driver) { LocalPosition = new Vector3(0, 1, 0) };
            // At rest the arm lies straight along +z, each offset being the length of the bone
            // above it.
            elbow = new Node("forearm", shoulder) { LocalPosition = new Vector3(0, 0, 0.3f) };
            hand = new Node("hand", elbow) { LocalPosition = new Vector3(0, 0, 0.25f) };
            var hint = new Node("elbowHint", driver) { LocalPosition = new Vector3(0, 0, -1) };
            animator.RightArm = new LimbChain { Upper = shoulder, Lower = elbow, End = hand, Hint = hint };
        });
        game.Load("S");
        using (game)
        {
            var goal = new Vector3(x, y, z);
            var grip = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f);
            // As the driver does: weights and goals set in the animator's IK moment.
            animator!.SolvingGoals += a =>
            {
                a.SetGoalPositionWeight(HandGoal.RightHand, 1f);
                a.SetGoalRotationWeight(HandGoal.RightHand, 1f);
                a.SetGoalPosition(HandGoal.RightHand, goal);
                a.SetGoalRotation(HandGoal.RightHand, grip);
            };
            // The handler must be attached before this frame, because the goals are set from
            // inside it.
            game.Frame();

            var s = shoulder!.Position;
            // Solving may turn the bones but not stretch them, whether or not the goal is in
            // reach.
            Assert.Equal(0.3f, Vector3.Distance(s, elbow!.Position), 4);
            Assert.Equal(0.25f, Vector3.Distance(elbow.Position, hand!.Position), 4);
            if (reachable)
            {
                Assert.True(Vector3.Distance(hand.Position, goal) < 1e-3f, $"hand {hand.Position} misses {goal}");
                // The elbow bends toward the hint, which sits behind the shoulder.
                var line = Vector3.Normalize(goal - s);
                // Removing the part along the shoulder-to-goal line leaves the direction in which
                // the elbow sticks out.
                var bend = elbow.Position - s - line * Vector3.Dot(elbow.Position - s, line);
                Assert.True(bend.Z < 0f, $"elbow bends away from the hint: {bend}");
            }
            else
            {
                Assert.True(MathExtF.Angle(hand.Position - s, goal - s) < 0.1f, "a straight arm points at the goal");
                // Full stretch is 0.3 + 0.25 = 0.55 m; the far goal is about 2.06 m from the
                // shoulder.
                Assert.Equal(0.55f, Vector3.Distance(s, hand.Position), 3);
            }
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(hand.Rotation, grip)) > 0.9999f, "hand takes the goal's rotation");
        }
    }
}
