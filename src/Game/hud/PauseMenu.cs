using Mudlark.Engine;

namespace GameSystem.Hud;

/// <summary>
/// Escape opens a small menu over the paused game: resume, restart, quit. Escape again, or resume, lets the
/// game run on.
/// </summary>
public sealed class PauseMenu : Component
{
    public Node? panel;
    /// <summary>What quitting does; the scene wires it to the host.</summary>
    public SceneEvent quit = new();

    public bool IsOpen => panel != null && panel.activeSelf;

    protected override void OnCreate() => panel?.SetActive(false);

    protected override void OnFrame()
    {
        // Counted, so a double tap between two frames opens and closes again.
        for (int i = engine.Input.PressCount(Key.Escape); i > 0; i--)
        {
            if (IsOpen) Resume();
            else Open();
        }
        // The restart key does what the menu's restart does, so the new run does not start paused.
        if (IsOpen && engine.Input.GetKeyDown(Key.R)) Restart();
    }

    public void Open()
    {
        if (panel == null || IsOpen) return;
        engine.simulationPaused = true;
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        engine.simulationPaused = false;
    }

    public void Restart()
    {
        if (IsOpen) panel!.SetActive(false);
        engine.simulationPaused = false;
        engine.Scenes.ReloadActive();
    }

    public void Quit() => quit.Invoke();
}
