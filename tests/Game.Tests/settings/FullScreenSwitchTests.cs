/*
 * Runs a full-screen component in a headless game and checks both directions of its link to the
 * player's setting. A change of the setting reaches the device, and a change made on the device is
 * written back to the setting instead of being undone.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Settings;

public sealed class FullScreenSwitchTests
{
    [Fact]
    public void The_setting_switches_the_screen_and_a_switch_made_another_way_is_kept_as_the_setting()
    {
        var device = new HeadlessDeviceInfo();
        using var game = new HeadlessGame(device: device).WithScene("S", _ => new Node("Full Screen").Add<FullScreenSwitch>());
        game.Load("S");
        var setting = PlayerSettings.Of(game.Engine).FullScreen;

        setting.On = true;
        game.Frames(2);
        Assert.True(device.IsFullScreen);
        Assert.Equal((1280, 720), (device.ScreenWidth, device.ScreenHeight));

        // As the full-screen key does: the screen changes first, the setting follows and stays.
        device.SetResolution(1280, 720, fullScreen: false);
        game.Frames(3);
        Assert.False(setting.On);
        Assert.False(device.IsFullScreen);
    }
}
