using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Camera;

/// <summary>
/// Shakes the chase view, the view the player drives in, with the rig's shake strengths scaled down to its short
/// distance behind the buggy: after the vehicle camera has put itself on its view point, the view is moved by a new
/// random offset every frame until the shake's time is up. The vehicle camera puts it back each frame.
/// </summary>
public sealed class ChaseShake : Component
{
    /// <summary>Share of the rig's shake amount the chase view, a few metres behind the buggy, moves by.</summary>
    public float scale = 0.22f;

    private double _until;
    private float _amount;

    /// <summary>Shakes with the rig's <paramref name="type"/>, its amount times <paramref name="impact"/> (1 for the table's own).</summary>
    public void Shake(CameraShakeType type, float impact)
    {
        if (CameraManager.ShakeOf(type) is not { } s) return;
        _until = Engine.Time.ElapsedPrecise + s.Duration;
        _amount = s.Amount * scale * impact;
    }

    public bool IsShaking => Engine.Time.ElapsedPrecise < _until;

    protected override void OnLateFrame()
    {
        if (!IsShaking) return;
        // Fading over the shake, so it ends without a jump.
        float left = (float)((_until - Engine.Time.ElapsedPrecise) / 0.75);
        Node.Position += Engine.Random.InUnitBall * _amount * MathF.Min(1f, 0.4f + left);
    }
}
