using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Game.Input;
using Mudlark.Game.Services;
using Mudlark.Game.Settings;
using Mudlark.Game.Tests.Flow;
using Mudlark.Harness;
using Mudlark.Platform.Ads;
using Mudlark.Platform;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Services;

/// <summary>The services as the game wires them: from the Boot scene into a level, its pause menu and its runs.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class GameServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-game-services-").FullName;
    private readonly HeadlessGame _game;
    private readonly ScriptedInputSource _input = new();
    private readonly ServiceStandIns _services;

    public GameServicesTests()
    {
        // At 0.02 s a frame, the one-second ads set up below last about 50 frames.
        _game = new HeadlessGame(dataDir: _dir) { FrameTime = 0.02f };
        _services = new ServiceStandIns(_dir, _game.Engine.Log, new AdStandInSettings { InterstitialSeconds = 1f, RewardedSeconds = 1f });
        // Set before the Boot scene loads, so that the game finds these services when it starts
        // its own.
        ServiceStandIns.Current = _services;
        ControlsHintController.ForgetSession();
        _game.Engine.Input.Source = _input;
        _game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        _game.Load(BootScene.Name);
    }

    /// <summary>
    /// Waits for both ad formats as well as the buggy, since a test that opens an ad too early
    /// would find none loaded.
    /// </summary>
    private void UntilPlaying() =>
        _game.RunUntil(() => Level?.Buggy != null && _services.Ads.Interstitials.IsReady("mudlark-interstitial") && _services.Ads.RewardedAds.IsReady("mudlark-rewarded"), 400);

    /// <summary>
    /// Looked up afresh at each use, because completing a level leads to a new run and a kept
    /// reference would point at the old one.
    /// </summary>
    private LevelControl? Level => _game.Engine.Scenes.FindFirst<LevelControl>();
    private PauseMenu Menu => _game.Engine.Scenes.FindFirst<PauseMenu>()!;

    private void Press(Key key) => _game.Press(key, script: _input);

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees the button go down and then
    /// come up. The node needs a UIRect, and its centre is read before the press.
    /// </summary>
    private void Click(Node button)
    {
        var centre = button.Get<UIRect>()!.GetScreenRect().Center;
        _input.PressMouse(centre.X, centre.Y);
        _game.Frame();
        _input.ReleaseMouse();
        _game.Frame();
    }

    /// <summary>
    /// Needs an ad on screen or about to appear: the wait ends once the ad has finished its
    /// countdown, and then its close button is clicked.
    /// </summary>
    private void WatchAndClose()
    {
        _game.RunUntil(() => _services.Ads.Screen is { IsFinished: true }, 100);
        Click(_services.Ads.Screen!.CloseButton);
    }

    [Fact]
    public void The_banner_waits_for_the_level_and_the_pause_menu_rewarded_ad_fills_the_boost_tank_and_the_consent_switches_store_a_refusal()
    {
        // The splash goes without the banner; driving has it.
        _game.RunUntil(() => _services.Ads.IsStarted, 100);
        _game.Frame();
        Assert.False(_services.Ads.Banners["mudlark-banner"].Visible);
        UntilPlaying();
        Assert.True(_services.Ads.Banners["mudlark-banner"].Visible);
        var buggy = Level!.Buggy!;
        // A nearly empty tank makes the refill to FullTank visible afterwards.
        buggy.powerShift = 10f;
        Press(Key.Escape);
        Click(Menu.panel!.FindDeep("Boost Ad")!);
        Assert.NotNull(_services.Ads.Screen);
        // Clicks on the ad land on the ad, not on the menu under it.
        Click(_services.Ads.Screen!.AdBody);
        // The menu is still open after the click on the ad body, so the click did not pass through
        // to it.
        Assert.True(Menu.IsOpen);
        WatchAndClose();
        Assert.Null(_services.Ads.Screen);
        Assert.Equal(BoostAdOffer.FullTank, buggy.powerShift);
        Assert.True(Menu.IsOpen && _game.Engine.SimulationPaused);
        // The menu says how to burn it, in the pedal scheme a keyboard drives with.
        Assert.Equal(BoostAdOffer.GrantedLine(PlayerSettings.Of(_game.Engine).Keys, ControlScheme.Pedals), Menu.panel!.FindDeep("Boost Status")!.Get<Text>()!.Content);

        Click(Menu.panel!.FindDeep("Advertising Consent")!);
        // Reading with a fallback of 1 means that 0 can come only from a stored refusal.
        Assert.Equal(0, _game.Engine.Settings.ReadInt("AdvertisingConsent", 1));
        Assert.Equal(1, _game.Engine.Settings.ReadInt("AnalyticsConsent", 1));
        Assert.Contains("refused", Menu.panel!.FindDeep("Advertising Consent")!.FindInSubtree<Text>()!.Content, StringComparison.Ordinal);
        // Stored at once, for the next launch; this one keeps its consent.
        Assert.Contains("AdvertisingConsent", File.ReadAllText(Path.Combine(_dir, "settings.json")), StringComparison.Ordinal);
        // Consent was taken when the services started, so the switch does not change it during
        // this run.
        Assert.True(SDKInitializer.Instance!.hasConsent);

        // Back in the run, the boost key reaches the buggy through the vehicle camera's hook.
        Press(Key.Escape);
        Assert.False(Menu.IsOpen);
        _input.HoldKey(Key.LeftShift);
        _game.Frames(2);
        Assert.True(buggy.shift);
        _input.ReleaseKey(Key.LeftShift);
        _game.Frames(2);
        Assert.False(buggy.shift);
    }

    [Fact]
    public void Keys_under_a_rewarded_ad_reach_nothing_so_no_restart_happens_beneath_it()
    {
        UntilPlaying();
        // Kept to compare by reference later: a restart would put another scene object in its
        // place.
        var scene = _game.Engine.Scenes.ActiveScene;
        var buggy = Level!.Buggy!;
        buggy.powerShift = 10f;
        Press(Key.Escape);
        Click(Menu.panel!.FindDeep("Boost Ad")!);
        Assert.NotNull(_services.Ads.Screen);
        // R and Escape are the keys that could do harm here: a restart would replace the scene,
        // and Escape would close the pause menu.
        Press(Key.R);
        Press(Key.Escape);
        _game.Frames(3);
        Assert.Same(scene, _game.Engine.Scenes.ActiveScene);
        Assert.True(Menu.IsOpen);
        WatchAndClose();
        // The same buggy object must receive the reward, which shows that the run under the ad was
        // not replaced.
        Assert.Same(buggy, Level!.Buggy);
        Assert.Equal(BoostAdOffer.FullTank, buggy.powerShift);
    }

    [Fact]
    public void An_interstitial_holds_the_game_between_runs_after_every_third_completed_level()
    {
        UntilPlaying();
        int shown = 0;
        // The delegate is held in a variable so that the finally block can remove this very one
        // from the static event. Left in place, it would go on counting in later tests.
        SDKInitializer.String count = _ => shown++;
        SDKInitializer.OnInterstitialStart += count;
        try
        {
            for (int run = 0; run < AdBreaks.LevelsPerInterstitial; run++)
            {
                // Read before the level is completed, so the wait below can recognise the next run
                // by a count one higher.
                int starts = LevelControl.levelStartCount;
                Level!.CompleteLevel();
                // The completed count is static and may not start at zero. With three levels per
                // ad and a count of 1, the completions make 2 and then 3, and the loop stops at
                // the second. Whatever the start, a multiple is reached within
                // LevelsPerInterstitial runs.
                if (LevelControl.levelCompletedCount % AdBreaks.LevelsPerInterstitial == 0) break;
                // The next completion needs both a fresh run and a loaded interstitial, or the
                // break could come with no ad to show.
                _game.RunUntil(() => LevelControl.levelStartCount == starts + 1 && _services.Ads.Interstitials.IsReady("mudlark-interstitial"), 300);
            }
            Assert.Equal(1, shown);
            _game.Frames(5);
            Assert.NotNull(_services.Ads.Screen);
            Assert.True(_game.Engine.SimulationPaused);
            WatchAndClose();
            Assert.False(_game.Engine.SimulationPaused);
        }
        finally
        {
            SDKInitializer.OnInterstitialStart -= count;
        }
    }

    [Fact]
    public void A_setting_changed_on_the_page_is_on_disk_before_the_page_closes()
    {
        UntilPlaying();
        Press(Key.Escape);
        Click(Menu.panel!.FindDeep("Settings")!);
        Click(Menu.settings!.page!.FindDeep("MasterVolume Down")!);
        // The page is still open when the file is read, so closing it cannot be what saved the
        // value.
        Assert.True(Menu.settings.IsOpen);
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")))!;
        // Floats are stored under a "float" key inside the setting's entry, and one click down
        // leaves 0.9.
        Assert.Equal(0.9f, (float)stored["MasterVolume"]!["float"]!, 1e-5f);
    }

    [Fact]
    public void Attract_mode_closes_the_interstitial_it_meets_once_its_countdown_is_over_and_drives_on()
    {
        UntilPlaying();
        // The next runs load with the autopilot driving.
        _game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: true, seed: 1);
        // The run in progress was loaded without the autopilot, so completing it here leads to
        // runs that have one.
        for (int run = 0; run < AdBreaks.LevelsPerInterstitial; run++)
        {
            int starts = LevelControl.levelStartCount;
            Level!.CompleteLevel();
            if (LevelControl.levelCompletedCount % AdBreaks.LevelsPerInterstitial == 0) break;
            _game.RunUntil(() => LevelControl.levelStartCount == starts + 1 && _services.Ads.Interstitials.IsReady("mudlark-interstitial"), 300);
        }
        _game.Frames(5);
        var ad = _services.Ads.Screen;
        Assert.NotNull(ad);
        // Nobody clicks: the autopilot's finger does, after the 1 s countdown.
        int frames = _game.RunUntil(() => _services.Ads.Screen == null, 200);
        // The five frames above may already have used 0.1 s of the one-second countdown, hence the
        // lower bound of 0.9 s. The upper bound leaves the autopilot half a second to click.
        Assert.InRange(frames * _game.FrameTime, 0.9f, 1.5f);
        Assert.False(_game.Engine.SimulationPaused);
        var start = Level!.Buggy!.Node.Position;
        _game.RunUntil(() => Vector3.Distance(Level.Buggy!.Node.Position, start) > 5f, 600);
    }

    public void Dispose()
    {
        // The game goes first because it uses the services. The finally block releases them and
        // clears the static slot even if that fails, and the folder is deleted last, once its
        // files are no longer in use.
        try { _game.Dispose(); }
        finally
        {
            _services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            ServiceStandIns.Current = null;
            Directory.Delete(_dir, recursive: true);
        }
    }
}
