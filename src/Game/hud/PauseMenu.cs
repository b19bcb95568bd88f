using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Hud;

/// <summary>
/// Escape opens a small menu over the paused game: resume, restart, settings, quit. Escape again, or resume, lets
/// the game run on; on the settings page Escape goes back to the menu.
/// </summary>
public sealed class PauseMenu : Component
{
    public Node? panel;
    public SettingsPage? settings;
    /// <summary>What quitting does; the scene wires it to the host.</summary>
    public SceneEvent quit = new();

    public bool IsOpen => (panel != null && panel.IsActivated) || (settings != null && settings.IsOpen);

    private KeyBindings? _keys;

    protected override void OnCreate()
    {
        panel?.SetActivation(false);
        _keys = PlayerSettings.Of(Engine).Keys;
    }

    protected override void OnFrame()
    {
        // A full-screen ad is modal: the menu under it takes no keys.
        if ((Engine.Input.PressCount(Key.Escape) > 0 || _keys!.WasPressed(Engine.Input, GameAction.Restart)) && Services.AdPause.IsAdUp(Engine)) return;
        // Counted, so a double tap between two frames opens and closes again.
        for (int i = Engine.Input.PressCount(Key.Escape); i > 0; i--)
        {
            if (settings != null && settings.IsOpen) settings.Cancel();
            else if (IsOpen) Resume();
            else Open();
        }
        // The restart key does what the menu's restart does, so the new run does not start paused. The settings page
        // holds the game's keys back, so there it restarts nothing.
        if (IsOpen && _keys!.WasPressed(Engine.Input, GameAction.Restart)) Restart();
    }

    public void Open()
    {
        if (panel == null || IsOpen) return;
        Engine.SimulationPaused = true;
        panel.SetActivation(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        settings?.Hide();
        panel!.SetActivation(false);
        Engine.SimulationPaused = false;
    }

    public void Restart()
    {
        settings?.Hide();
        if (IsOpen) panel!.SetActivation(false);
        Engine.SimulationPaused = false;
        Engine.Scenes.ReloadActive();
    }

    public void Quit() => quit.Raise();
}
