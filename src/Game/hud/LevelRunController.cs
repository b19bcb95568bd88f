using Mudlark.Game.Flow;
using Mudlark.Game.Framework;

namespace Mudlark.Game.Hud;

/// <summary>A HUD controller bound to the level run's messages.</summary>
public abstract class LevelRunController : Controller
{
    /// <summary>For scene builders: the view this controller drives.</summary>
    public void Configure(View view)
    {
        SetView(view);
        forActivity = LevelRun.Kind;
    }
}
