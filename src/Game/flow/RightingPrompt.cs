using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Flow;

/// <summary>
/// Shows the righting button only when it is any use: the buggy leans far over, or the throttle is held and the
/// buggy has not got going for a while (stuck on a tree or in a ditch).
/// </summary>
public sealed class RightingPrompt : Component
{
    /// <summary>The buggy's up axis below this height counts as tilted (about 55 degrees of lean).</summary>
    public const float TiltedUp = 0.57f;
    public const float StuckSpeed = 2f;
    public const float StuckSeconds = 2.5f;

    public Node? button;

    private LevelControl? _level;
    private float _stuckFor;

    protected override void OnCreate()
    {
        _level = Engine.Scenes.FindFirst<LevelControl>();
        button?.SetActivation(false);
    }

    protected override void OnFrame()
    {
        var car = _level?.Buggy;
        if (button == null || car == null) return;
        bool pushing = car.accel != 0f && !Engine.SimulationPaused;
        _stuckFor = pushing && MathF.Abs(car.speed) < StuckSpeed ? _stuckFor + Engine.Time.Delta : 0f;
        bool needed = car.Node.Up.Y < TiltedUp || _stuckFor >= StuckSeconds;
        if (button.IsActivated != needed) button.SetActivation(needed);
    }
}
