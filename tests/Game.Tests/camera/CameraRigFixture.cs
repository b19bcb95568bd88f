using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Camera;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Camera;

/// <summary>A headless scene with a camera carrying a rig, set up by the test before the rig is built, and boxes to follow.</summary>
internal sealed class CameraRigFixture : IDisposable
{
    public const float Dt = 0.02f;

    public CameraRigFixture(Action<CameraManager>? configure = null, Vector3? cameraAt = null, Quaternion? cameraRotation = null)
    {
        Game.WithScene("Rig", _ =>
        {
            var node = new Node("Rig Camera") { Tag = SceneCamera.PrimaryTag, Position = cameraAt ?? new Vector3(0f, 5f, -10f), Rotation = cameraRotation ?? Quaternion.Identity };
            Lens = node.Add<SceneCamera>();
            Rig = node.Add<CameraManager>();
            configure?.Invoke(Rig);
        });
        Scene = Game.Load("Rig");
    }

    public HeadlessGame Game { get; } = new() { FrameTime = Dt };
    public Scene Scene { get; }
    public CameraManager Rig { get; private set; } = null!;
    public SceneCamera Lens { get; private set; } = null!;
    public Node Camera => Rig.Node;

    /// <summary>A one-metre box at a world position, the kind of target the distance adjustment can test.</summary>
    public static Node Box(Vector3 at, string name = "Target")
    {
        var node = new Node(name) { Position = at };
        var r = node.Add<MeshDrawer>();
        r.Mesh = Primitives.Box(Vector3.One);
        return node;
    }

    public void Frame() => Game.Frame();

    public void Frames(int n) => Game.Frames(n);

    public void Dispose() => Game.Dispose();
}
