using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Animation;

/// <summary>
/// Plays code-defined states, holds named float parameters for them, and pins hands to goals by inverse
/// kinematics. Runs after the per-frame updates: states first, then the IK pass, whose goals components set
/// from <see cref="SolvingGoals"/>.
/// </summary>
public sealed class Animator : Component
{
    public const int MaxLayers = 4;

    private struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    public List<AnimationState> States = new();
    /// <summary>Played on layer 0 before the first frame, and again whenever another layer-0 state ends.</summary>
    public string DefaultState = "";
    /// <summary>Runs the inverse-kinematics pass each frame.</summary>
    public bool SolvesGoals = true;
    public LimbChain LeftArm = new();
    public LimbChain RightArm = new();
    /// <summary>States draw under the canvases instead of over them, so screen effects leave the UI readable.</summary>
    public bool DrawsBelowCanvases;

    /// <summary>Raised in the IK pass, before the arms are solved: set the goals and weights here.</summary>
    public event Action<Animator>? SolvingGoals;

    private readonly Dictionary<string, float> _floats = new();
    private readonly AnimationState?[] _current = new AnimationState?[MaxLayers];
    private readonly float[] _stateTime = new float[MaxLayers];
    private readonly Goal[] _goals = [new() { Rotation = Quaternion.Identity }, new() { Rotation = Quaternion.Identity }];

    /// <summary>Adds a state; names are unique within an animator.</summary>
    public void AddState(AnimationState state)
    {
        if (FindState(state.Name) != null) throw new ArgumentException($"The animator already has a state named \"{state.Name}\".", nameof(state));
        States.Add(state);
    }

    public AnimationState? FindState(string stateName)
    {
        foreach (var s in States)
            if (s.Name == stateName) return s;
        return null;
    }

    public void SetParameter(string parameter, float value) => _floats[parameter] = value;

    /// <summary>The parameter's value; 0 for one never set.</summary>
    public float GetParameter(string parameter) => _floats.TryGetValue(parameter, out var v) ? v : 0f;

    /// <summary>Starts a state from its beginning on its layer, replacing what that layer played (also itself).</summary>
    public void Play(string stateName)
    {
        var state = FindState(stateName);
        if (state == null)
        {
            GameEngine.Current.Log.Warning($"Animator has no state named \"{stateName}\".", this);
            return;
        }
        _current[state.Layer] = state;
        _stateTime[state.Layer] = 0f;
    }

    public bool IsPlaying(string stateName)
    {
        foreach (var s in _current)
            if (s != null && s.Name == stateName) return true;
        return false;
    }

    public AnimationState? CurrentState(int layer = 0) => _current[layer];

    /// <summary>Seconds into the state playing on a layer.</summary>
    public float StateTime(int layer = 0) => _stateTime[layer];

    public void SetGoalPosition(HandGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    public void SetGoalRotation(HandGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;

    /// <summary>0 leaves the hand where the states put it, 1 puts it on the goal.</summary>
    public void SetGoalPositionWeight(HandGoal goal, float weight) => _goals[(int)goal].PositionWeight = MathExtF.Clamp01(weight);

    public void SetGoalRotationWeight(HandGoal goal, float weight) => _goals[(int)goal].RotationWeight = MathExtF.Clamp01(weight);

    public Vector3 GetGoalPosition(HandGoal goal) => _goals[(int)goal].Position;

    public Quaternion GetGoalRotation(HandGoal goal) => _goals[(int)goal].Rotation;

    public float GetGoalPositionWeight(HandGoal goal) => _goals[(int)goal].PositionWeight;

    public float GetGoalRotationWeight(HandGoal goal) => _goals[(int)goal].RotationWeight;

    protected internal override void OnFirstFrame()
    {
        if (DefaultState.Length > 0 && _current[0] == null) Play(DefaultState);
    }

    protected internal override void OnLateFrame()
    {
        float dt = GameEngine.Current.Time.Delta;
        for (int layer = 0; layer < MaxLayers; layer++)
        {
            var state = _current[layer];
            if (state == null) continue;
            float t = _stateTime[layer] + dt;
            if (!state.Loop && t >= state.Duration)
            {
                state.Sample?.Invoke(this, state.Duration);
                End(layer, state);
                continue;
            }
            if (state.Loop && state.Duration > 0f) t %= state.Duration;
            _stateTime[layer] = t;
            state.Sample?.Invoke(this, t);
        }

        if (!SolvesGoals) return;
        SolvingGoals?.Invoke(this);
        Reach(LeftArm, _goals[(int)HandGoal.LeftHand]);
        Reach(RightArm, _goals[(int)HandGoal.RightHand]);
    }

    private void End(int layer, AnimationState state)
    {
        // The state's sample may have started another one on this layer; leave that playing.
        if (_current[layer] != state) return;
        _current[layer] = null;
        _stateTime[layer] = 0f;
        if (layer == 0 && DefaultState.Length > 0 && state.Name != DefaultState) Play(DefaultState);
    }

    private static void Reach(LimbChain arm, in Goal goal)
    {
        if (!arm.IsComplete) return;
        var hand = arm.End!;
        if (goal.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(hand.Position, goal.Position, goal.PositionWeight);
            TwoBoneIK.Solve(arm.Upper!, arm.Lower!, hand, target, arm.Hint?.Position);
        }
        if (goal.RotationWeight > 0f)
            hand.Rotation = Quaternion.Slerp(hand.Rotation, goal.Rotation, goal.RotationWeight);
    }

    protected internal override void OnOverlay(Overlay overlay)
    {
        if (DrawsBelowCanvases) overlay = GameEngine.Current.Underlay;
        for (int layer = 0; layer < MaxLayers; layer++)
        {
            var state = _current[layer];
            state?.Overlay?.Invoke(this, overlay, _stateTime[layer]);
        }
    }
}
