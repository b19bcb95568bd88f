/*
 * Loads the game scene headlessly on each device profile whose safe area differs from its full
 * screen, and checks that three HUD elements lie inside that area. CoveredDevices supplies profile
 * names, with a landscape variant of each; the test turns a name back into a device, runs the
 * scene on it and compares screen rectangles.
 */
using Mudlark.Engine.Display;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.UI;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game.Input;
using Mudlark.Game.Tests.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Hud;

/// <summary>On a phone with a notch the level's HUD keeps clear of it, held upright or sideways.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class SafeAreaHudTests
{
    /// <summary>Every listed device whose screen has covered edges, held upright and sideways.</summary>
    public static TheoryData<string> CoveredDevices()
    {
        var names = new TheoryData<string>();
        foreach (var p in DeviceProfiles.All)
        {
            var info = new ProfileDeviceInfo(p);
            // A safe area equal to the whole screen means no edge is covered, so such a profile
            // could not show a HUD element straying.
            if (info.SafeArea == new Rect(0, 0, info.ScreenWidth, info.ScreenHeight)) continue;
            names.Add(p.Name);
            names.Add(p.Name + DeviceProfiles.LandscapeSuffix);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(CoveredDevices))]
    public void The_checkpoint_counter_the_run_clock_and_the_stick_lie_inside_the_safe_area(string profile)
    {
        var device = new ProfileDeviceInfo(DeviceProfiles.Find(profile)!);
        using var game = new HeadlessGame(device: device) { FrameTime = 0.02f };
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        game.Load(GameScene.Name);
        game.Frames(2);
        var safe = device.SafeArea;
        // Guards against an empty pass, since with a full-screen safe area the check below would
        // only prove that the elements are on the screen. It also covers the landscape names,
        // which CoveredDevices adds without testing them.
        Assert.NotEqual(new Rect(0, 0, device.ScreenWidth, device.ScreenHeight), safe);
        var canvas = game.Engine.Scenes.ActiveScene!.Roots.Single(r => r.Name == GameUi.CanvasName);
        foreach (string name in new[] { "Checkpoint Counter", "Run Clock", "JoyStick" })
        {
            var r = canvas.FindDeep(name)!.Get<UIRect>()!.GetScreenRect();
            Assert.True(r.X >= safe.X && r.Y >= safe.Y && r.X + r.Width <= safe.X + safe.Width && r.Y + r.Height <= safe.Y + safe.Height,
                $"{name} at {r} leaves the safe area {safe} of {profile}");
        }
    }
}
