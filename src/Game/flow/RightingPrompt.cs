using GameSystem.Vehicle;
using Mudlark.Engine;

namespace GameSystem.Flow;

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
        _level = Engine.Current.Scenes.FindFirst<LevelControl>();
        button?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var car = _level?.Buggy;
        if (button == null || car == null) return;
        bool pushing = car.accel != 0f && !engine.simulationPaused;
        _stuckFor = pushing && MathF.Abs(car.speed) < StuckSpeed ? _stuckFor + engine.Time.deltaTime : 0f;
        bool needed = car.node.up.Y < TiltedUp || _stuckFor >= StuckSeconds;
        if (button.activeSelf != needed) button.SetActive(needed);
    }
}
