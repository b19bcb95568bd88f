using Mudlark.Game.Framework;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Hud;

/// <summary>
/// Says "PAUSED" while the run is paused, so a pause never looks like a freeze. The pause menu says so itself,
/// so the label keeps out of its way.
/// </summary>
public sealed class PauseLabelController : LevelRunController
{
    public PauseMenu? menu;

    private bool _running;

    protected override void OnActivityStart(ActivityStart data) => _running = true;

    protected override void OnActivityComplete(ActivityComplete data)
    {
        _running = false;
        ShowView(false);
    }

    protected override void OnFrame()
    {
        if (!_running) return;
        bool show = Engine.SimulationPaused && !(menu?.IsOpen ?? false);
        if (View.BG!.IsActivated != show) ShowView(show);
    }
}
