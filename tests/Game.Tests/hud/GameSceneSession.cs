using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Hud;

/// <summary>The Game scene of seed 1, loaded headless and driven by a scripted input, as a player meets it.</summary>
public abstract class GameSceneSession : IDisposable
{
    /// <param name="firstRunOfSession">Forget that the controls hint was shown, so this run shows it again.</param>
    protected GameSceneSession(bool firstRunOfSession = false)
    {
        if (firstRunOfSession) ControlsHintController.ForgetSession();
        LevelKeys.ForgetChoice();
        Game.Engine.Input.Source = Script;
        Game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        Game.Load(GameScene.Name);
        Game.Frame();
    }

    protected HeadlessGame Game { get; } = new() { FrameTime = 0.02f };
    protected ScriptedInputSource Script { get; } = new();
    protected GameEngine Engine => Game.Engine;

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
