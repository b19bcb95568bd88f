using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Camera;

/// <summary>
/// Shakes the rig's camera and the chase view when the level's buggy crashes or lands hard, the harder the stronger:
/// the strength picks the shake, and the chase view's amount also grows with the closing speed within it.
/// </summary>
public sealed class ImpactShake : Component
{
    /// <summary>Closing speeds, m/s, from which a light, medium and heavy shake follow; anything slower does not shake.</summary>
    public float lightFrom = 5f;
    public float mediumFrom = 7.5f;
    public float heavyFrom = 10f;

    public CameraManager? rig;
    public ChaseShake? chase;
    public LevelControl? level;

    private BuggyControl? _heard;

    protected override void OnFrame()
    {
        var buggy = level?.Buggy;
        if (buggy == _heard) return;
        if (_heard != null) _heard.Impact -= OnImpact;
        _heard = buggy;
        if (_heard != null) _heard.Impact += OnImpact;
    }

    protected override void OnDestroyed()
    {
        if (_heard != null) _heard.Impact -= OnImpact;
    }

    /// <summary>The shake for an impact at this closing speed, or null for one too light to shake.</summary>
    public CameraShakeType? StrengthOf(float closingSpeed) =>
        closingSpeed >= heavyFrom ? CameraShakeType.Heavy
        : closingSpeed >= mediumFrom ? CameraShakeType.Medium
        : closingSpeed >= lightFrom ? CameraShakeType.Light
        : null;

    private void OnImpact(float closingSpeed)
    {
        if (StrengthOf(closingSpeed) is not { } strength) return;
        rig?.Shake(strength);
        chase?.Shake(strength, Math.Clamp(closingSpeed / heavyFrom, 0.6f, 1.6f));
    }
}
