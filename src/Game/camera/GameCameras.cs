using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;

namespace Mudlark.Game.Camera;

/// <summary>The Game scene's extra views beside the vehicle camera: the checkpoint rig and the overhead camera, and their switch.</summary>
public static class GameCameras
{
    /// <summary>Metres the checkpoint view's camera rides above the buggy.</summary>
    private const float RigHeight = 8f;
    private static readonly Vector3 OverheadOffset = new(0f, 45f, 0f);

    /// <param name="chase">The vehicle camera's lens, the default view.</param>
    /// <param name="autoCycle">Attract mode: the views change by themselves.</param>
    public static CameraModes Build(SceneCamera chase, LevelControl level, Vector3 start, bool autoCycle)
    {
        var rigNode = new Node("Rig Camera") { Tag = SceneCamera.PrimaryTag, Position = start + new Vector3(0f, RigHeight, 0f), Rotation = MathExtF.FromEuler(25f, 0f, 0f) };
        Lens(rigNode, chase, 65f);
        var rig = rigNode.Add<CameraManager>();
        rig.initRotation = Quaternion.Identity;
        // Above the buggy; the framing's directional offset puts it behind, away from the checkpoint.
        rig.lowerArmOffSet = new Vector3(0f, RigHeight, 0f);
        rig.useDirectionalOffset = true;
        // The framing turns the camera; the rig only carries it.
        rig.useRotLerp = false;
        var framing = rigNode.Add<CheckpointFraming>();
        framing.rig = rig;
        framing.level = level;
        var shake = rigNode.Add<ImpactShake>();
        shake.rig = rig;
        shake.level = level;
        shake.chase = chase.Get<ChaseShake>();

        // Straight down with +z up the screen: a map-like view that never hides the buggy behind a hill.
        var overheadNode = new Node("Overhead Camera")
        {
            Tag = SceneCamera.PrimaryTag,
            Position = start + OverheadOffset,
            Rotation = MathExtF.LookAlong(-Vector3.UnitY, Vector3.UnitZ),
        };
        Lens(overheadNode, chase, 60f);
        var overhead = overheadNode.Add<SimpleCamera>();
        overhead.offset = OverheadOffset;
        overhead.lerpRotation = false;
        overhead.positionSmooth = 4f;

        var modes = new Node("Camera Modes").Add<CameraModes>();
        modes.chase = chase;
        modes.rig = rig;
        modes.overhead = overhead;
        modes.level = level;
        if (autoCycle)
        {
            modes.autoCycleSeconds = 12f;
            var crossing = rigNode.Add<CrossingShot>();
            crossing.modes = modes;
            crossing.rig = rig;
            crossing.framing = framing;
            crossing.level = level;
        }
        return modes;
    }

    /// <summary>A lens that sees what the chase lens sees, a little further out.</summary>
    private static void Lens(Node node, SceneCamera like, float fieldOfView)
    {
        var lens = node.Add<SceneCamera>();
        lens.FieldOfView = fieldOfView;
        lens.NearPlane = like.NearPlane;
        lens.FarPlane = like.FarPlane * 1.4f;
        lens.VisibleLayers = like.VisibleLayers;
    }
}
