using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;

namespace Mudlark.Game.Camera;

/// <summary>The Game scene's extra views beside the vehicle camera: the checkpoint rig and the overhead camera, and their switch.</summary>
public static class GameCameras
{
    /// <summary>Degrees the rig looks down, and the closest it comes to its follow point, in metres.</summary>
    private const float RigPitch = 70f;
    private const float RigClosest = 100f;
    private static readonly Vector3 OverheadOffset = new(0f, 45f, 0f);

    /// <param name="chase">The vehicle camera's lens, the default view.</param>
    /// <param name="autoCycle">Attract mode: the views change by themselves.</param>
    public static CameraModes Build(SceneCamera chase, LevelControl level, Vector3 start, bool autoCycle)
    {
        var look = MathExtF.FromEuler(RigPitch, 0f, 0f);
        var rigNode = new Node("Rig Camera") { Tag = SceneCamera.PrimaryTag, Position = start, Rotation = look };
        Lens(rigNode, chase, 65f);
        var rig = rigNode.Add<CameraManager>();
        rig.initRotation = look;
        rig.lowerArmOffSet = Vector3.Transform(new Vector3(0f, 0f, -RigClosest), look);
        // A fixed compass view: the camera keeps the rig's rotation instead of taking on the buggy's.
        rig.useRotLerp = false;
        rig.useMidpointBetweenTargets = true;
        rig.automaticDistanceAdjustment = true;
        var shake = rigNode.Add<ImpactShake>();
        shake.rig = rig;
        shake.level = level;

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
        if (autoCycle) modes.autoCycleSeconds = 12f;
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
