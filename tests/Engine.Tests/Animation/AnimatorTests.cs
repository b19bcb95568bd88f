using System.Numerics;
using Mudlark.Engine.Testing;

namespace Mudlark.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void WipeFadeShowsMudThatFadesOutAndEnds()
    {
        Animator? animator = null;
        var game = new HeadlessGame().WithScene("S", _ =>
        {
            animator = new Node("car").AddComponent<Animator>();
            animator.AddState(MudOnScreen.CreateState());
        });
        game.Load("S");
        using (game)
        {
            var overlay = game.Engine.Overlay;
            game.Frame();
            Assert.Equal(0, overlay.Count);

            animator!.Play("WipeFade");
            game.Frame();
            Assert.True(overlay.Count > 0);
            float early = MaxAlpha(overlay);
            game.Frames(50); // about 1 s in
            Assert.True(animator.IsPlaying("WipeFade"));
            float middle = MaxAlpha(overlay);
            Assert.InRange(middle, 0.05f, early - 0.2f);
            foreach (var d in overlay.Items) Assert.True(d.color.r > d.color.g && d.color.g > d.color.b, "mud is brown");

            game.Frames(50); // past 2 s
            Assert.False(animator.IsPlaying("WipeFade"));
            Assert.Equal(0, overlay.Count);
        }
    }

    private static float MaxAlpha(Overlay overlay)
    {
        float max = 0f;
        foreach (var d in overlay.Items) max = MathF.Max(max, d.color.a);
        return max;
    }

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
            animator = driver.AddComponent<Animator>();
            shoulder = new Node("upperArm", driver) { localPosition = new Vector3(0, 1, 0) };
            elbow = new Node("forearm", shoulder) { localPosition = new Vector3(0, 0, 0.3f) };
            hand = new Node("hand", elbow) { localPosition = new Vector3(0, 0, 0.25f) };
            var hint = new Node("elbowHint", driver) { localPosition = new Vector3(0, 0, -1) };
            animator.rightArm = new IKChain { upper = shoulder, lower = elbow, end = hand, hint = hint };
        });
        game.Load("S");
        using (game)
        {
            var goal = new Vector3(x, y, z);
            var grip = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f);
            // As the driver does: weights and goals set in the animator's IK moment.
            animator!.OnAnimatorIK += a =>
            {
                a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
                a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
                a.SetIKPosition(AvatarIKGoal.RightHand, goal);
                a.SetIKRotation(AvatarIKGoal.RightHand, grip);
            };
            game.Frame();

            var s = shoulder!.position;
            Assert.Equal(0.3f, Vector3.Distance(s, elbow!.position), 4);
            Assert.Equal(0.25f, Vector3.Distance(elbow.position, hand!.position), 4);
            if (reachable)
            {
                Assert.True(Vector3.Distance(hand.position, goal) < 1e-3f, $"hand {hand.position} misses {goal}");
                // The elbow bends toward the hint, which sits behind the shoulder.
                var line = Vector3.Normalize(goal - s);
                var bend = elbow.position - s - line * Vector3.Dot(elbow.position - s, line);
                Assert.True(bend.Z < 0f, $"elbow bends away from the hint: {bend}");
            }
            else
            {
                Assert.True(MathExtF.Angle(hand.position - s, goal - s) < 0.1f, "a straight arm points at the goal");
                Assert.Equal(0.55f, Vector3.Distance(s, hand.position), 3);
            }
            Assert.True(MathF.Abs(Quaternion.Dot(hand.rotation, grip)) > 0.9999f, "hand takes the goal's rotation");
        }
    }
}
