using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The dashboard's boost gauge: a bar as full as the boost reserve, bright while the boost burns, blue while it is
/// ready, grey while an emptied reserve refills to the point where the boost arms again.
/// </summary>
public sealed class BoostGauge : Component
{
    public static readonly Color Burning = new(1f, 0.55f, 0.1f, 0.95f);
    public static readonly Color Ready = new(0.25f, 0.6f, 1f, 0.9f);
    public static readonly Color Refilling = new(0.5f, 0.52f, 0.55f, 0.8f);

    public BuggyControl? car;
    public UIRect? fill;
    public UIImage? fillImage;

    /// <summary>Share of the bar filled, 0 to 1.</summary>
    public float Share { get; private set; } = -1f;

    protected override void OnFrame()
    {
        if (car == null || fill == null) return;
        float share = MathExtF.Clamp01(car.powerShift / 100f);
        if (share != Share)
        {
            Share = share;
            fill.Set(Vector2.Zero, new Vector2(share, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        }
        if (fillImage == null) return;
        bool burning = car.shift && car.carSounds.nitro is { IsPlaying: true } && car.curTorque == car.carSetting.shiftPower;
        fillImage.Color = burning ? Burning : car.shifmotor ? Ready : Refilling;
    }
}
