/*
 * Plays the pause menu's settings page in a running game scene with scripted keys and clicks, and
 * reads the outcome from the stored settings, the shown texts and the car. Click looks for a
 * button by node name on the page or the menu, so a test has to go in a player's order: Escape,
 * the Settings button, then the page. The stick test sets values directly instead and compares
 * screen rectangles. Dispose also fails a test whose game logged unexpected errors.
 */
using Mudlark.Engine.Input;
using Mudlark.Engine.UI;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Game.Settings;
using Mudlark.Game.Tests.Flow;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Hud;

/// <summary>The pause menu's settings page as a player uses it: with the mouse and the keyboard.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class SettingsPageTests : GameSceneSession
{
    private PlayerSettings Settings => PlayerSettings.Of(Engine);
    /// <summary>
    /// Looked up at each use, so no reference is held across a level load.
    /// </summary>
    private PauseMenu Menu => Engine.Scenes.FindFirst<PauseMenu>()!;
    private SettingsPage Page => Menu.settings!;

    private void Press(Key key) => Game.Press(key, script: Script);

    private void Click(string name)
    {
        // The page is searched while it is open, because the menu's panel is inactive then. An
        // unknown name throws with that name instead of clicking nowhere.
        var button = (Page.IsOpen ? Page.page! : Menu.panel!).FindDeep(name) ?? throw new InvalidOperationException($"no button {name}");
        var centre = button.Get<UIRect>()!.GetScreenRect().Center;
        // Press and release each get a frame of their own, so the button is seen down in one frame
        // and up in the next.
        Script.PressMouse(centre.X, centre.Y);
        Game.Frame();
        Script.ReleaseMouse();
        Game.Frame();
    }

    [Fact]
    public void The_menu_opens_the_page_whose_buttons_step_the_values_and_Escape_goes_back_to_the_menu()
    {
        Press(Key.Escape);
        Click("Settings");
        Assert.True(Page.IsOpen);
        Assert.False(Menu.panel!.IsActivated);
        Assert.True(Engine.SimulationPaused);

        Click("MasterVolume Down");
        Click("MasterVolume Down");
        Click("Mute Up");
        Assert.Equal(0.8f, Settings.MasterVolume.Value, 1e-5f);
        Assert.True(Settings.Mute.On);
        // Mute silences the engine's output but leaves the stored volume at 0.8, so both values
        // are checked.
        Assert.Equal(0f, Engine.Audio.MasterVolume);
        Assert.Equal("80%", Page.page!.FindDeep("MasterVolume Value")!.Get<Text>()!.Content);

        // R on the page is not the restart key; Escape goes back to the menu, a second one resumes.
        int starts = LevelControl.levelStartCount;
        Press(Key.R);
        Press(Key.Escape);
        Assert.False(Page.IsOpen);
        Assert.True(Menu.panel.IsActivated);
        Press(Key.Escape);
        Assert.False(Menu.IsOpen || Engine.SimulationPaused);
        // A few frames pass before the count is compared, so that a restart taking effect slightly
        // later would still be noticed.
        Game.Frames(5);
        Assert.Equal(starts, LevelControl.levelStartCount);
    }

    [Fact]
    public void A_key_bound_on_the_page_drives_the_buggy_and_the_key_it_replaced_no_longer_does()
    {
        Press(Key.Escape);
        Click("Settings");
        Click("Keys.Forward 1");
        // Button names count from 1 and key slots from 0, so "Keys.Forward 1" waits for slot 0 and
        // "Keys.Forward 2" for slot 1.
        Assert.Equal((GameAction.Forward, 0), Page.Waiting);
        Assert.Equal(SettingsPage.WaitingText, Page.page!.FindDeep("Keys.Forward 1")!.FindDeep("Caption")!.Get<Text>()!.Content);
        Press(Key.I);
        Assert.Null(Page.Waiting);
        Assert.Equal(Key.I, Settings.Keys[GameAction.Forward][0]);
        // The menu names a rebound key at once.
        Click("Keys.Restart 1");
        Press(Key.Y);
        Assert.Equal("Restart  (Y)", Menu.panel!.FindDeep("Restart")!.FindDeep("Label")!.Get<Text>()!.Content);

        // Escape while the page waits gives up waiting and keeps the key; the next Escape goes back.
        Click("Keys.Forward 2");
        Press(Key.Escape);
        Assert.True(Page.IsOpen);
        Assert.Null(Page.Waiting);
        Assert.Equal(Key.Up, Settings.Keys[GameAction.Forward][1]);
        // The first Escape closes the page, the second closes the menu and resumes the game.
        Press(Key.Escape);
        Press(Key.Escape);
        Assert.False(Engine.SimulationPaused);

        var car = Engine.Scenes.FindFirst<LevelControl>()!.Buggy!;
        // W is tried first, before the car has been driven: after the run with I, leftover speed
        // would hide whether W does anything.
        Script.HoldKey(Key.W);
        Game.Frames(75);
        Script.ReleaseKey(Key.W);
        Assert.True(car.speed < 1f, $"W still drives: {car.speed:F1}");
        Script.HoldKey(Key.I);
        Game.Frames(75);
        Assert.True(car.speed > 10f, $"I does not drive: {car.speed:F1}");
    }

    [Fact]
    public void The_stick_changes_side_and_size_at_once_the_dashboard_keeps_out_of_its_corner_and_the_righting_button_stays_in_the_middle()
    {
        var stick = Engine.Scenes.FindFirst<OnscreenJoyStick>()!.rectTrans;
        var dashboard = Engine.Scenes.FindFirst<LevelControl>()!.Buggy!.Node.FindDeep("Panel")!.Get<UIRect>()!;
        var button = Engine.Scenes.FindFirst<RightingPrompt>()!.button!.Get<UIRect>()!;
        // Measured before any setting changes, as the reference for both the mirrored and the
        // restored layout.
        var home = (Stick: stick.GetScreenRect(), Dashboard: dashboard.GetScreenRect(), Button: button.GetScreenRect());
        float middle = Engine.Device.ScreenWidth / 2f;

        Settings.StickSide.Index = 1;
        Settings.StickSize.Value = 1.2f;
        Game.Frame();
        Assert.True(stick.GetScreenRect().Center.X > middle);
        Assert.Equal(home.Stick.Width * 1.2f, stick.GetScreenRect().Width, 1);
        Assert.True(dashboard.GetScreenRect().XMax < middle);
        Assert.Equal(middle, button.GetScreenRect().Center.X, 1);

        // Back on the left, each is where it started: mirrored twice, never shifted.
        Settings.StickSide.Index = 0;
        Settings.StickSize.Value = 1f;
        Game.Frame();
        // Both side edges are compared rather than the centre, so a wrong width would show as well
        // as a shift.
        foreach (var (before, after) in new[] { (home.Stick, stick), (home.Dashboard, dashboard), (home.Button, button) })
        {
            Assert.Equal(before.Min.X, after.GetScreenRect().Min.X, 0.01f);
            Assert.Equal(before.Max.X, after.GetScreenRect().Max.X, 0.01f);
        }
    }

    public override void Dispose()
    {
        Game.AssertNoUnexpectedErrors();
        base.Dispose();
    }
}
