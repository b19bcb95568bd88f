using Mudlark.Engine;
using QuarnLibrary;

namespace GameSystem.Flow;

/// <summary>Build index 0: a splash while the game scene loads behind it.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        var camera = new Node("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.36f, 0.25f, 0.16f);

        new Node("Splash").AddComponent<Splash>();
        new Node("Loader").AddComponent<GameLoader>();
        // A desktop or a phone that can keep up shows 60 frames; the game scene's controller holds what the device can.
        new Node("Device").AddComponent<DeviceManager>().targetFPS = 60;
    }
}
