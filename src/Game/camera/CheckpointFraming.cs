using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;

namespace Mudlark.Game.Camera;

/// <summary>
/// Frames the checkpoint view: the rig follows the buggy, its lower arm eased (through the rig's directional offset)
/// to a point behind and above the buggy on the line from the current checkpoint, and the camera turned to look
/// between the buggy and the checkpoint, so both are in view and the buggy stays large (over a sixth of the
/// view's height) however far off the checkpoint is.
/// </summary>
public sealed class CheckpointFraming : Component
{
    public CameraManager? rig;
    public LevelControl? level;
    /// <summary>Metres behind the buggy, away from the checkpoint, along the ground.</summary>
    public float back = 10f;
    /// <summary>Height of the checkpoint the camera keeps in view above its foot: the ring and the lower mast.</summary>
    public float checkpointHeight = 6f;
    /// <summary>Per-second rate the camera turns to its aim.</summary>
    public float turnRate = 6f;

    private Vector3 _away = -Vector3.UnitZ;

    protected override void OnFrame()
    {
        if (rig == null || level?.Buggy is not { } buggy || level.CurrentCheckPoint is not { } checkpoint) return;
        var flat = checkpoint.Position - buggy.Node.Position;
        flat.Y = 0f;
        // Kept while the buggy stands on the checkpoint, where there is no direction to read.
        if (flat.LengthSquared() > 1f) _away = -Vector3.Normalize(flat);
        rig.SetDirectionalOffset(new Vector2(_away.X, _away.Z) * back);
    }

    protected override void OnLateFrame()
    {
        // Off while a scripted move has the camera.
        if (rig is not { Enabled: true } || level?.Buggy is not { } buggy || level.CurrentCheckPoint is not { } checkpoint) return;
        var eye = Node.Position;
        var toBuggy = buggy.Node.Position - eye;
        var toCheckpoint = checkpoint.Position + new Vector3(0f, checkpointHeight, 0f) - eye;
        if (toBuggy.LengthSquared() < 1e-4f || toCheckpoint.LengthSquared() < 1e-4f) return;
        // Halfway between the two directions: each lies within half the angle between them of the view's middle.
        var aim = Vector3.Normalize(Vector3.Normalize(toBuggy) + Vector3.Normalize(toCheckpoint));
        if (aim.LengthSquared() < 0.5f) aim = Vector3.Normalize(toBuggy);
        var goal = MathExtF.LookAlong(aim, Vector3.UnitY);
        Node.Rotation = MathExtF.BlendRotation(Node.Rotation, goal, Math.Clamp(turnRate * Engine.Time.Delta, 0f, 1f));
    }
}
