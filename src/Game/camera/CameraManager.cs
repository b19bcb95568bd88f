using System.Collections;
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Camera;

/// <summary>
/// A camera on a rig of its own: a pivot that follows a list of targets with critically damped smoothing, a lower and
/// an upper arm that hold the camera at offsets from the pivot, and a camera that takes on the main target's
/// orientation. The timed moves built on the rig are in CameraManager.Moves.cs.
/// </summary>
public sealed partial class CameraManager : Component
{
    private static readonly Color RigColor = Color.Green;

    /// <summary>The nodes to follow; element 0 is the main target.</summary>
    public List<Node> targets = new();
    public bool usePosLerp = true;
    public bool useRotLerp = true;
    /// <summary>0 to 0.985 in use: the smoothing time is 1 − this, in seconds.</summary>
    public float positionLerpStrengh = 0.9f;
    /// <summary>0 to 0.985 in use: each frame the camera turns by 1 − this of the way to the main target's rotation.</summary>
    public float rotationLerpStrengh = 0.9f;
    public Vector3 lowerArmOffSet;
    public Vector3 upperArmOffSet;
    /// <summary>World rotation of the lower arm; the frame in which the upper arm's offset and pull-back lie.</summary>
    public Quaternion initRotation;
    public bool automaticDistanceAdjustment;
    public bool useMidpointBetweenTargets;
    public bool useDirectionalOffset;
    public float directionalOffsetMult = 1f;
    /// <summary>Keeps the pivot at world x = 0.</summary>
    public bool freezeX;
    /// <summary>The smoothing velocity carried from frame to frame.</summary>
    public Vector3 velocity;
    /// <summary>Metres from the main target toward the targets' centroid (past it when larger).</summary>
    public float midpointOffset;

    /// <summary>The rig built last, per engine thread as the engine itself is (tests run engines side by side).</summary>
    [ThreadStatic] public static CameraManager? instance;

    internal Node _pivot = null!;
    internal Node _lowerArm = null!;
    internal Node upperArm = null!;
    internal bool rigIsSetUp;
    internal Vector3 directionalOffset;
    internal Routine? shakeRoutine;
    /// <summary>Where the running shake found the camera, and leaves it.</summary>
    private Vector3 _shakeRest;
    private Routine? _distanceAdjustment;
    private Routine? _directionalOffset;

    public Node Pivot => _pivot;

    protected override void OnCreate()
    {
        SetUpCamRig();
        instance = this;
        if (automaticDistanceAdjustment) _distanceAdjustment = StartRoutine(DistanceAdjustment());
    }

    protected override void OnFirstFrame()
    {
        if (useDirectionalOffset) _directionalOffset = StartRoutine(DirectionalOffset());
        StartRoutine(MoveCamera());
    }

    /// <summary>Follows this list from now on: the caller's list itself, so its later changes are seen.</summary>
    public void SetTargets(List<Node> targets) => this.targets = targets;

    /// <summary>Makes the node the main target: replaces element 0, or is appended to an empty list.</summary>
    public void FirstTarget(Node target)
    {
        if (targets.Count > 0) targets[0] = target;
        else targets.Add(target);
    }

    public void FirstTarget(Node target, float posLerpStrengh, float rotLerpStrengh)
    {
        FirstTarget(target);
        positionLerpStrengh = posLerpStrengh;
        rotationLerpStrengh = rotLerpStrengh;
    }

    /// <summary>Takes the camera off the rig at the upper arm's position and disables this component.</summary>
    public void DetachFromRig()
    {
        Node.SetParent(null, keepWorldPose: true);
        Node.Position = upperArm.Position;
        Enabled = false;
    }

    /// <summary>Puts the camera back under the upper arm, at its origin. The component stays as it is.</summary>
    public void AttachToRig()
    {
        Node.SetParent(upperArm, keepWorldPose: true);
        Node.LocalPosition = Vector3.Zero;
    }

    private void SetUpCamRig()
    {
        // Made under the camera and moved to the root, so the rig lands in the camera's own scene.
        _pivot = new Node("CameraPivot", Node);
        _pivot.SetParent(null, keepWorldPose: true);
        _pivot.SetPose(Node.Position, Quaternion.Identity);
        _lowerArm = new Node("CameraLowerArm", _pivot);
        _lowerArm.LocalPosition = lowerArmOffSet;
        // A rotation of all zeros (a component never set up in the scene) would make every pose undefined.
        _lowerArm.Rotation = initRotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(initRotation) : Quaternion.Identity;
        // Unrotated in the world, like a node made at the root and parented keeping its pose.
        upperArm = new Node("CameraUpperArm", _lowerArm) { Rotation = Quaternion.Identity, LocalPosition = upperArmOffSet };
        Node.SetParent(upperArm, keepWorldPose: true);
        Node.LocalPosition = Vector3.Zero;
        rigIsSetUp = true;
    }

    private Vector3 FollowPoint()
    {
        var first = targets[0].Position;
        if (!useMidpointBetweenTargets) return first;
        var sum = Vector3.Zero;
        for (int i = 0; i < targets.Count; i++) sum += targets[i].Position;
        var toCentre = sum / targets.Count - first;
        float length = toCentre.Length();
        return length > 0f ? first + toCentre / length * midpointOffset : first;
    }

    private IEnumerator MoveCamera()
    {
        while (true)
        {
            FollowStep(Engine.Time.Delta);
            yield return null;
        }
    }

    private void FollowStep(float dt)
    {
        if (targets != null && targets.Count > 0 && rigIsSetUp)
        {
            var goal = FollowPoint();
            if (freezeX) goal.X = 0f;
            if (usePosLerp)
            {
                var current = _pivot.Position;
                // Frozen, x carries no speed either: a velocity from before the freeze would move it off 0.
                if (freezeX) (current.X, velocity.X) = (0f, 0f);
                _pivot.Position = RigSmoothing.Step(current, goal, ref velocity, 1f - positionLerpStrengh, dt);
            }
            else _pivot.Position = goal;
            if (useRotLerp)
                Node.Rotation = Quaternion.Lerp(Node.Rotation, targets[0].Rotation, MathExtF.Clamp01(1f - rotationLerpStrengh));
        }
        // The arms go back to their offsets, except what a running move owns: the lower arm while the directional
        // offset eases it (its goal holds the offset), the upper arm's pull-back depth while the distance adjustment runs.
        if (_directionalOffset is not { IsRunning: true }) _lowerArm.LocalPosition = lowerArmOffSet;
        upperArm.LocalPosition = _distanceAdjustment is { IsRunning: true }
            ? upperArmOffSet with { Z = upperArm.LocalPosition.Z }
            : upperArmOffSet;
    }

    // The guide pass draws what each frame's follow step would show while paused.
    protected override void OnDrawGuides(Guides guides) => RenderRig(guides);

    /// <summary>The rig's arms as two green lines, shown with the guide shapes.</summary>
    private void RenderRig(Guides guides)
    {
        if (!rigIsSetUp) return;
        guides.Line(_pivot.Position, _lowerArm.Position, RigColor);
        guides.Line(_lowerArm.Position, upperArm.Position, RigColor);
    }

    private void PullBackTick(float units)
    {
        var p = upperArm.LocalPosition;
        upperArm.LocalPosition = p with { Z = p.Z + units };
    }
}
