using Mudlark.Engine;

namespace GameSystem.Vehicle;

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
        animator = player?.GetComponent<Animator>();
        if (animator != null) animator.OnAnimatorIK += OnAnimatorIK;
    }

    private BuggyControl? _car;

    protected override void OnFrame()
    {
        // The vehicle at the root of the hierarchy, looked up once it is there rather than every frame.
        _car ??= node.root.GetComponent<BuggyControl>();
        if (animator != null && _car != null) animator.SetFloat(DriverRig.SteerParameter, _car.steer);
    }

    /// <summary>The animator's inverse-kinematics pass: both weights for both hands first, then the goals.</summary>
    private void OnAnimatorIK(Animator animator)
    {
        if (rightHandObj == null || leftHandObj == null) return;
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandObj.position);
        animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandObj.rotation);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, leftHandObj.position);
        animator.SetIKRotation(AvatarIKGoal.LeftHand, leftHandObj.rotation);
    }

    protected override void OnDestroyed()
    {
        if (animator != null) animator.OnAnimatorIK -= OnAnimatorIK;
    }
}
