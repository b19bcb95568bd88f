using Mudlark.Engine;

namespace Mudlark.Game.Hud;

/// <summary>
/// Escape opens a small menu over the paused game: resume, restart, quit. Escape again, or resume, lets the
/// game run on.
/// </summary>
public sealed class PauseMenu : Component
{
    public Node? panel;
    /// <summary>What quitting does; the scene wires it to the host.</summary>
    public SceneEvent quit = new();

    public bool IsOpen => panel != null && panel.IsActivated;

    protected override void OnCreate() => panel?.SetActivation(false);

    protected override void OnFrame()
    {
        // Counted, so a double tap between two frames opens and closes again.
        for (int i = Engine.Input.PressCount(Key.Escape); i > 0; i--)
        {
            if (IsOpen) Resume();
            else Open();
        }
        // The restart key does what the menu's restart does, so the new run does not start paused.
        if (IsOpen && Engine.Input.WasPressed(Key.R)) Restart();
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
        panel!.SetActivation(false);
        Engine.SimulationPaused = false;
    }

    public void Restart()
    {
        if (IsOpen) panel!.SetActivation(false);
        Engine.SimulationPaused = false;
        Engine.Scenes.ReloadActive();
    }

    public void Quit() => quit.Raise();
}
