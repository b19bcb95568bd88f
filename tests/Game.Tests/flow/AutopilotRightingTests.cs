using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Game.Framework;
using Mudlark.Harness;
using Mudlark.Platform.Analytics;

namespace Mudlark.Game.Tests.Flow;

/// <summary>The attract mode does not lie on its side for good: the autopilot taps the righting button as a player would.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class AutopilotRightingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-righting").FullName;

    [Fact]
    public async Task A_buggy_on_its_roof_is_righted_once_the_button_has_shown_a_while()
    {
        var analytics = new AnalyticsKit(_dir, new Log { WriteToConsole = false });
        AnalyticsKit.Instance = analytics;
        try
        {
            using var game = new HeadlessGame(7) { FrameTime = 0.02f };
            game.Engine.Input.Source = new Mudlark.Engine.Input.ScriptedInputSource();
            game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: true, 7);
            game.Load(BootScene.Name);
            game.RunUntil(() => game.Engine.Scenes.ActiveScene?.Name == GameScene.Name, 1000);
            game.Frames(100);
            var car = game.Engine.Scenes.FindFirst<LevelControl>()!.Buggy!.Node;
            var button = game.Engine.Scenes.FindFirst<RightingPrompt>()!.button!;

            // On its roof, where it cannot fall back onto its wheels by itself.
            car.Position += new System.Numerics.Vector3(0f, 2f, 0f);
            car.Rotation = car.Rotation * MathExtF.FromEuler(0f, 0f, 180f);
            int frames = 0, shown = 0;
            while (car.Up.Y < 0.9f && frames < 400)
            {
                game.Frame();
                frames++;
                if (button.IsActivated) shown++;
            }

            Assert.True(car.Up.Y >= 0.9f, $"still over after {frames} frames");
            // Not at once: the player gets the button's time first (2 s), then the finger taps it.
            Assert.InRange(shown, 95, 150);
        }
        finally
        {
            AnalyticsKit.Instance = null;
            await analytics.DisposeAsync();
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
