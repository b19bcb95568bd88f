using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Services;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>Build index 0: a splash while the game scene loads behind it.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <param name="ads">False for --no-ads: the services start without the ad service.</param>
    public static void Build(Scene scene, bool ads)
    {
        var camera = new Node("View Camera") { Tag = SceneCamera.PrimaryTag };
        var cam = camera.Add<SceneCamera>();
        cam.Background = CameraBackground.Color;
        cam.BackdropColor = new Color(0.36f, 0.25f, 0.16f);

        new Node("Font").Add<GameFont>();
        new Node("Splash").Add<Splash>();
        FirstDrawWarmUp.Build(cam);
        new Node("Loader").Add<GameLoader>();
        // A desktop or a phone that can keep up shows 60 frames; the game scene's controller holds what the device can.
        new Node("Device").Add<DeviceManager>().targetFPS = 60;
        ServiceSetup.Build(ads);
        new Node("Full Screen").Add<Settings.FullScreenSwitch>();
    }
}
