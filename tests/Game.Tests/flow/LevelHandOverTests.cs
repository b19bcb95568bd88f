/*
 * Runs the real catalog from the boot scene until the game scene is active, then reads the log
 * line about how that scene was built. The line splits the time into work done ahead while the
 * scene was held back and work left for the hand-over, and the test wants the larger share ahead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Mudlark.Game.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

/// <summary>The hand-over from the splash to the level in an engine on the clock, as a player's runs (not a deterministic one).</summary>
public class LevelHandOverTests
{
    [Fact]
    public void Behind_the_splash_the_level_is_built_ahead_and_only_created_when_it_shows()
    {
        using var game = new HeadlessGame(seed: 1, deterministic: false) { FrameTime = 0.02f };
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        game.Load(BootScene.Name);
        var clock = Stopwatch.StartNew();
        while (game.Engine.Scenes.ActiveScene?.Name != GameScene.Name && clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            game.Frame();
            // Leaves the processor to the threads that prepare the level between frames.
            Thread.Sleep(1);
        }
        game.Frames(3);

        var line = game.Entries.Single(e => e.Message.StartsWith("Scene Game: built in", StringComparison.Ordinal)).Message;
        // For example, "built in 12.5 ms (240.0 ms more ahead while held)" gives 12.5 at the
        // hand-over and 240.0 ahead, which passes.
        var figures = Regex.Match(line, @"built in ([\d.]+) ms \(([\d.]+) ms more ahead while held\)");
        Assert.True(figures.Success, line);
        double ahead = double.Parse(figures.Groups[2].Value, CultureInfo.InvariantCulture);
        double atHandOver = double.Parse(figures.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(ahead > 0 && atHandOver < ahead, line);
    }
}
