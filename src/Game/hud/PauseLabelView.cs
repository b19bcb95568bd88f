namespace Mudlark.Game.Hud;

/// <summary>The pause label's view: its root rectangle and text.</summary>
public sealed class PauseLabelView : HudView
{
    public const string Label = "PAUSED";
}
