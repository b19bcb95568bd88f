using System.Collections;
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;

namespace Mudlark.Game.Camera;

/// <summary>
/// At a level's start the rig's camera shows the way: it starts high beyond the first checkpoint looking back at
/// the buggy and, through the rig's scripted move, glides down to a point behind the buggy, before the player's view
/// takes over. Any key, click, touch or use of the stick skips it. Deterministic runs (tests, recordings, measurements)
/// start in the player's view at once: their frames must not hang on a move that any key would cut short.
/// </summary>
public sealed class StartMove : Component
{
    public CameraModes? modes;
    public CameraManager? rig;
    public LevelControl? level;
    /// <summary>Seconds the glide takes.</summary>
    public float period = 3.5f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private Node? _end;
    private Routine? _move;
    private bool _pending;

    public bool IsMoving => _move is { IsRunning: true };

    protected override void OnCreate()
    {
        if (level != null) level.LevelStarted += Ask;
    }

    protected override void OnDestroyed()
    {
        if (level != null) level.LevelStarted -= Ask;
    }

    // Begun in the next frame's updates, once every view has taken its first pose.
    private void Ask() => _pending = !Engine.Options.Deterministic;

    private void Begin()
    {
        if (modes == null || rig == null || level?.Buggy is not { } buggy || level.CurrentCheckPoint is not { } checkpoint) return;
        var from = buggy.Node.Position;
        var along = checkpoint.Position - from;
        along.Y = 0f;
        along = along.LengthSquared() > 1f ? Vector3.Normalize(along) : buggy.Node.Forward;
        rig.DetachFromRig();
        var cam = rig.Node;
        cam.Position = checkpoint.Position + along * 30f + new Vector3(0f, 40f, 0f);
        cam.Rotation = MathExtF.LookAlong(Vector3.Normalize(from - cam.Position));
        _end ??= new Node("Start Move End");
        _end.Position = from - along * 9f + new Vector3(0f, 4f, 0f);
        _end.Rotation = MathExtF.LookAlong(Vector3.Normalize(from + along * 20f - _end.Position));
        modes.LendRig();
        _move = StartRoutine(Glide());
    }

    private IEnumerator Glide()
    {
        yield return rig!.ManualLerpTransform(_end!, period);
        Finish();
    }

    protected override void OnFrame()
    {
        if (_pending)
        {
            _pending = false;
            Begin();
            return;
        }
        if (!IsMoving || !AnyInput()) return;
        StopRoutine(_move!);
        Finish();
    }

    private void Finish()
    {
        _move = null;
        rig!.AttachToRig();
        rig.Enabled = true;
        modes!.ShowPlayersView();
    }

    private bool AnyInput()
    {
        var input = Engine.Input;
        if (input.IsMouseHeld(0) || input.FingerCount > 0) return true;
        foreach (var key in Keys)
            if (input.IsHeld(key)) return true;
        return level?.Buggy is { } b && (b.accelFwd != 0f || b.accelBack != 0f || b.steerAmount != 0f);
    }
}
