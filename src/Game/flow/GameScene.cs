using System.Numerics;
using Mudlark.Engine;
using GameSystem.Input;
using QuarnLibrary;

namespace GameSystem.Flow;

/// <summary>Build index 1: the level.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Scene scene)
    {
        var sun = new Node("Sun");
        sun.rotation = MathExtF.FromEuler(50, -30, 0);
        sun.AddComponent<Light>();

        var camera = new Node("Main Camera") { tag = "MainCamera" };
        camera.position = new Vector3(0, 4, -10);
        camera.LookAt(new Vector3(0, 1, 4));
        var cam = camera.AddComponent<Camera>();
        cam.farClipPlane = 1500f;

        var ground = new Node("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.mesh = Primitives.Plane(200, 200, 8);
        groundRenderer.material = new Material("grass", new Color(0.36f, 0.52f, 0.24f));

        AddShape("Box", Primitives.Box(new Vector3(2, 2, 2)), new Vector3(-2.5f, 1, 4), new Color(0.8f, 0.3f, 0.2f));
        AddShape("Sphere", Primitives.Sphere(1.2f), new Vector3(2.5f, 1.2f, 6), new Color(0.25f, 0.45f, 0.85f));

        GameUi.Build(scene);

        var fps = new Node("FPS");
        fps.AddComponent<Text>().screenRect = new Rect(10, 10, 200, 30);
        fps.AddComponent<FPSCounter>();
    }

    private static void AddShape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var node = new Node(name) { position = position };
        var r = node.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(name, color);
    }
}
