using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;

namespace Mudlark.Game.Camera;

/// <summary>
/// Attract mode's gantry shot: as the buggy nears the map's north–south centre line (world x = 0) and is about to
/// cross it, the rig's lens takes the view with its pivot pinned to that line, level with the buggy along it, the
/// camera beside the line looking at the buggy; the buggy crosses the frame in front of it and drives off. It cuts
/// in on the chase view only, and ends when the buggy is past, after a few seconds, or when the views move on. The
/// rig's follow is tightened for the shot and eased back after it.
/// </summary>
public sealed class CrossingShot : Component
{
    public CameraModes? modes;
    public CameraManager? rig;
    public CheckpointFraming? framing;
    public LevelControl? level;
    /// <summary>Metres either side of the line within which the shot runs.</summary>
    public float reach = 60f;
    /// <summary>Metres from the line's pivot, along it, that the camera stands.</summary>
    public float standOff = 14f;
    /// <summary>Least speed across the line, metres a second, for a crossing worth showing.</summary>
    public float minCrossingSpeed = 6f;
    /// <summary>Seconds the shot lasts at most.</summary>
    public float longest = 9f;
    /// <summary>Seconds after a shot before another may start.</summary>
    public float rest = 20f;

    private const float ShotFollowStrength = 0.97f;
    private float _lastX = float.NaN;
    private double _began = double.NegativeInfinity;
    private float _followStrength;

    public bool IsShowing { get; private set; }

    protected override void OnFrame()
    {
        if (rig == null || modes == null || level?.Buggy is not { } buggy || !level.Enabled)
        {
            if (IsShowing) End();
            return;
        }
        float x = buggy.Node.Position.X, dt = Engine.Time.Delta;
        float across = float.IsNaN(_lastX) || dt <= 0f ? 0f : (x - _lastX) / dt;
        _lastX = x;
        double now = Engine.Time.ElapsedPrecise;
        bool closing = MathF.Abs(x) < reach && x * across < 0f && MathF.Abs(across) >= minCrossingSpeed;
        if (!IsShowing)
        {
            if (closing && now - _began >= rest && rig.Enabled && !modes.IsLent && modes.view == CameraView.Chase) Begin(buggy.Node.Position.Z, now);
            return;
        }
        bool past = MathF.Abs(x) >= reach && x * across > 0f;
        if (past || now - _began >= longest || !modes.IsLent) End();
    }

    protected override void OnLateFrame()
    {
        if (!IsShowing || level?.Buggy is not { } buggy) return;
        var look = buggy.Node.Position + new Vector3(0f, 1f, 0f) - Node.Position;
        // Nothing to read straight down or at the camera itself: keep the last aim.
        if (new Vector2(look.X, look.Z).LengthSquared() < 1f) return;
        var goal = MathExtF.LookAlong(Vector3.Normalize(look), Vector3.UnitY);
        Node.Rotation = MathExtF.BlendRotation(Node.Rotation, goal, Math.Clamp(8f * Engine.Time.Delta, 0f, 1f));
    }

    private void Begin(float buggyZ, double now)
    {
        IsShowing = true;
        _began = now;
        if (framing != null) framing.Enabled = false;
        _followStrength = rig!.positionLerpStrengh;
        rig.FirstTarget(rig.targets.Count > 0 ? rig.targets[0] : level!.Buggy!.Node, ShotFollowStrength, rig.rotationLerpStrengh);
        rig.freezeX = true;
        // The camera stands on the line, on the side of it toward the map's middle, so the land beyond is the backdrop.
        rig.SetDirectionalOffset(new Vector2(0f, buggyZ > 0f ? -standOff : standOff));
        modes!.LendRig();
    }

    private void End()
    {
        IsShowing = false;
        if (rig != null)
        {
            rig.freezeX = false;
            rig.GraduallySetLerpStrength(_followStrength, 1f);
        }
        if (framing != null) framing.Enabled = true;
        modes?.EndLoan();
    }
}
