using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace QuarnLibrary;

/// <summary>Keeps a node (a sign, a label) turned toward the scene's main camera.</summary>
public sealed class FaceCamera : Component
{
    /// <summary>Euler angles in degrees given to this component's own node at start.</summary>
    public Vector3 initialRotation = new(-28f, 141f, 0f);
    /// <summary>The node that turns; without one the component's own node turns.</summary>
    public Node? target;
    /// <summary>The scene's main camera, found at start (and looked for again while there is none).</summary>
    [RunTime] public SceneCamera? playerCamera;

    protected override void OnFirstFrame()
    {
        playerCamera = Engine.Rendering.PrimaryCamera;
        Node.Rotation = MathExtF.FromEuler(initialRotation);
    }

    protected override void OnFrame()
    {
        if (playerCamera == null || playerCamera.IsDestroyed)
        {
            playerCamera = Engine.Rendering.PrimaryCamera;
            if (playerCamera == null) return;
        }
        (target ?? Node).LookAt(playerCamera.Node.Position, Vector3.UnitY);
    }
}
