using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Game.Vehicle;

// What a recording of the run needs from the buggy: its per-step input and the rightings between steps.
public sealed partial class BuggyControl
{
    /// <summary>Upward force of a righting, newtons.</summary>
    public const float RightingLift = 500000f;

    /// <summary>The recording or the replay of this run, or none.</summary>
    public IStepInputTap? inputTap;

    private float? _rightedTo;

    /// <summary>Lifts the buggy and turns it upright to a yaw (degrees), unless a replay drives it.</summary>
    public void Right(float yaw)
    {
        if (inputTap is { Replays: true }) return;
        PutUpright(yaw);
        _rightedTo = yaw;
    }

    /// <summary>The yaw of a righting since the previous physics step, if there was one; taking it forgets it.</summary>
    public bool TakeRighting(out float yaw)
    {
        yaw = _rightedTo ?? 0f;
        bool righted = _rightedTo != null;
        _rightedTo = null;
        return righted;
    }

    /// <summary>The righting itself, for a replay to repeat before the step it was recorded before.</summary>
    public void PutUpright(float yaw)
    {
        if (_myRigidbody == null) return;
        _myRigidbody.AddForce(Vector3.UnitY * RightingLift);
        _myRigidbody.TurnTo(MathExtF.FromEuler(0, yaw, 0));
    }
}
