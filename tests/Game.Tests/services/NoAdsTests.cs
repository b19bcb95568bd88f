using Mudlark.Engine.Input;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Game.Tests.Flow;
using Mudlark.Harness;
using Mudlark.Platform.Ads;
using Mudlark.Platform;

namespace Mudlark.Game.Tests.Services;

/// <summary>A run with --no-ads: nothing offers an ad that can never come.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class NoAdsTests
{
    [Fact]
    public async Task The_pause_menu_offers_no_rewarded_ad()
    {
        string dir = Directory.CreateTempSubdirectory("mudlark-no-ads-").FullName;
        var game = new HeadlessGame(dataDir: dir);
        var services = new ServiceStandIns(dir, game.Engine.Log, new AdStandInSettings());
        try
        {
            ServiceStandIns.Current = services;
            var input = new ScriptedInputSource();
            game.Engine.Input.Source = input;
            game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1, ads: false);
            game.Load(BootScene.Name);
            game.RunUntil(() => game.Engine.Scenes.FindFirst<LevelControl>()?.Buggy != null, 400);
            game.Press(Key.Escape, script: input);
            var menu = game.Engine.Scenes.FindFirst<PauseMenu>()!;
            Assert.True(menu.IsOpen);
            Assert.False(menu.panel!.FindDeep("Boost Ad")!.IsActivated);
            // Quit serves as the control: it shows that the panel's buttons are active, so the
            // hidden ad button means something.
            Assert.True(menu.panel!.FindDeep("Quit")!.IsActivated);
        }
        finally
        {
            // The game is disposed before the services it uses, and the folder goes last.
            game.Dispose();
            await services.DisposeAsync();
            ServiceStandIns.Current = null;
            Directory.Delete(dir, recursive: true);
        }
    }
}
