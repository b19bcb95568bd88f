using Mudlark.Engine.Animation;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

/// <summary>Feeds the steering input to the driver's animator and pins both hands to the steering wheel.</summary>
public class PlayerAnimation : Component
{
    protected Animator? animator;
    /// <summary>Target of the right hand, a point on the steering wheel.</summary>
    public Node? rightHandObj;
    public Node? leftHandObj;
    /// <summary>The driver figure whose animator is used.</summary>
    public Node? player;

    protected override void OnCreate()
    {
        animator = player?.Get<Animator>();
        if (animator != null) animator.SolvingGoals += PlaceHands;
    }

    private BuggyControl? _car;

    protected override void OnFrame()
    {
        // The vehicle at the root of the hierarchy, looked up once it is there rather than every frame.
        _car ??= Node.Root.Get<BuggyControl>();
        if (animator != null && _car != null) animator.SetParameter(DriverRig.SteerParameter, _car.steer);
    }

    /// <summary>The animator's inverse-kinematics pass: both weights for both hands first, then the goals.</summary>
    private void PlaceHands(Animator animator)
    {
        if (rightHandObj == null || leftHandObj == null) return;
        animator.SetGoalPositionWeight(HandGoal.RightHand, 1f);
        animator.SetGoalRotationWeight(HandGoal.RightHand, 1f);
        animator.SetGoalPositionWeight(HandGoal.LeftHand, 1f);
        animator.SetGoalRotationWeight(HandGoal.LeftHand, 1f);
        animator.SetGoalPosition(HandGoal.RightHand, rightHandObj.Position);
        animator.SetGoalRotation(HandGoal.RightHand, rightHandObj.Rotation);
        animator.SetGoalPosition(HandGoal.LeftHand, leftHandObj.Position);
        animator.SetGoalRotation(HandGoal.LeftHand, leftHandObj.Rotation);
    }

    protected override void OnDestroyed()
    {
        if (animator != null) animator.SolvingGoals -= PlaceHands;
    }
}
