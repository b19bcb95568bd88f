using System.Numerics;

namespace Mudlark.Engine;

public enum AvatarIKGoal { LeftHand, RightHand }

/// <summary>The bones of one arm for the inverse-kinematics pass.</summary>
[SettingsRecord]
public sealed class IKChain
{
    /// <summary>Upper arm; it turns about its own node's position (the shoulder).</summary>
    public Node? upper;
    /// <summary>Forearm, a descendant of the upper arm; it turns about the elbow.</summary>
    public Node? lower;
    /// <summary>Hand, a descendant of the forearm: the point that reaches the goal.</summary>
    public Node? end;
    /// <summary>Where the elbow should point; without one the arm keeps the side it bends to.</summary>
    public Node? hint;

    public bool IsComplete => upper != null && lower != null && end != null;
}

/// <summary>
/// Plays code-defined states, holds named float parameters for them, and pins hands to goals by inverse
/// kinematics. Runs after the per-frame updates: states first, then the IK pass, whose goals components set
/// from <see cref="OnAnimatorIK"/>.
/// </summary>
public sealed class Animator : Component
{
    public const int MaxLayers = 4;

    private struct Goal
    {
        public Vector3 position;
        public Quaternion rotation;
        public float positionWeight;
        public float rotationWeight;
    }

    public List<AnimationState> states = new();
    /// <summary>Played on layer 0 before the first frame, and again whenever another layer-0 state ends.</summary>
    public string defaultState = "";
    /// <summary>Runs the inverse-kinematics pass each frame.</summary>
    public bool ikPass = true;
    public IKChain leftArm = new();
    public IKChain rightArm = new();
    /// <summary>States draw under the canvases instead of over them, so screen effects leave the UI readable.</summary>
    public bool DrawsBelowCanvases;

    /// <summary>Raised in the IK pass, before the arms are solved: set the goals and weights here.</summary>
    public event Action<Animator>? OnAnimatorIK;

    private readonly Dictionary<string, float> _floats = new();
    private readonly AnimationState?[] _current = new AnimationState?[MaxLayers];
    private readonly float[] _stateTime = new float[MaxLayers];
    private readonly Goal[] _goals = [new() { rotation = Quaternion.Identity }, new() { rotation = Quaternion.Identity }];

    /// <summary>Adds a state; names are unique within an animator.</summary>
    public void AddState(AnimationState state)
    {
        if (FindState(state.name) != null) throw new ArgumentException($"The animator already has a state named \"{state.name}\".", nameof(state));
        states.Add(state);
    }

    public AnimationState? FindState(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return s;
        return null;
    }

    public void SetFloat(string parameter, float value) => _floats[parameter] = value;

    /// <summary>The parameter's value; 0 for one never set.</summary>
    public float GetFloat(string parameter) => _floats.TryGetValue(parameter, out var v) ? v : 0f;

    /// <summary>Starts a state from its beginning on its layer, replacing what that layer played (also itself).</summary>
    public void Play(string stateName)
    {
        var state = FindState(stateName);
        if (state == null)
        {
            Engine.Current.Log.Warning($"Animator has no state named \"{stateName}\".", this);
            return;
        }
        _current[state.layer] = state;
        _stateTime[state.layer] = 0f;
    }

    public bool IsPlaying(string stateName)
    {
        foreach (var s in _current)
            if (s != null && s.name == stateName) return true;
        return false;
    }

    public AnimationState? GetCurrentState(int layer = 0) => _current[layer];

    /// <summary>Seconds into the state playing on a layer.</summary>
    public float GetStateTime(int layer = 0) => _stateTime[layer];

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].rotation = rotation;

    /// <summary>0 leaves the hand where the states put it, 1 puts it on the goal.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].positionWeight = MathExtF.Clamp01(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].rotationWeight = MathExtF.Clamp01(weight);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goals[(int)goal].rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].positionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].rotationWeight;

    protected internal override void OnFirstFrame()
    {
        if (defaultState.Length > 0 && _current[0] == null) Play(defaultState);
    }

    protected internal override void OnLateFrame()
    {
        float dt = Engine.Current.Time.deltaTime;
        for (int layer = 0; layer < MaxLayers; layer++)
        {
            var state = _current[layer];
            if (state == null) continue;
            float t = _stateTime[layer] + dt;
            if (!state.loop && t >= state.duration)
            {
                state.sample?.Invoke(this, state.duration);
                End(layer, state);
                continue;
            }
            if (state.loop && state.duration > 0f) t %= state.duration;
            _stateTime[layer] = t;
            state.sample?.Invoke(this, t);
        }

        if (!ikPass) return;
        OnAnimatorIK?.Invoke(this);
        Reach(leftArm, _goals[(int)AvatarIKGoal.LeftHand]);
        Reach(rightArm, _goals[(int)AvatarIKGoal.RightHand]);
    }

    private void End(int layer, AnimationState state)
    {
        // The state's sample may have started another one on this layer; leave that playing.
        if (_current[layer] != state) return;
        _current[layer] = null;
        _stateTime[layer] = 0f;
        if (layer == 0 && defaultState.Length > 0 && state.name != defaultState) Play(defaultState);
    }

    private static void Reach(IKChain arm, in Goal goal)
    {
        if (!arm.IsComplete) return;
        var hand = arm.end!;
        if (goal.positionWeight > 0f)
        {
            var target = Vector3.Lerp(hand.position, goal.position, goal.positionWeight);
            TwoBoneIK.Solve(arm.upper!, arm.lower!, hand, target, arm.hint?.position);
        }
        if (goal.rotationWeight > 0f)
            hand.rotation = Quaternion.Slerp(hand.rotation, goal.rotation, goal.rotationWeight);
    }

    protected internal override void OnOverlay(Overlay overlay)
    {
        if (DrawsBelowCanvases) overlay = Engine.Current.Underlay;
        for (int layer = 0; layer < MaxLayers; layer++)
        {
            var state = _current[layer];
            state?.overlay?.Invoke(this, overlay, _stateTime[layer]);
        }
    }
}
