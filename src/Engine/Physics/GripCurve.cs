namespace Mudlark.Engine.Physics;

/// <summary>
/// Grip against slip: a cubic rise to the extremum, a smooth fall to the asymptote, flat beyond. How slip and values
/// become slip ratio, slip angle and friction is the wheel's <see cref="TyreCalibration"/>; 0 stiffness means no grip.
/// </summary>
public struct GripCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>
    /// Along the tyre: a spinning or locked tyre keeps about nine tenths of its peak, as a treaded tyre does on
    /// loose ground (more than on a dry road, where rubber slides off its peak faster).
    /// </summary>
    public static GripCurve Forward => new()
    {
        ExtremumSlip = 1f, ExtremumValue = 5700f, AsymptoteSlip = 2f, AsymptoteValue = 5000f, Stiffness = 1f,
    };

    /// <summary>Across the tyre: past the peak a sliding tyre keeps about nine tenths of it.</summary>
    public static GripCurve Sideways => new()
    {
        ExtremumSlip = 1f, ExtremumValue = 8000f, AsymptoteSlip = 2f, AsymptoteValue = 7500f, Stiffness = 1f,
    };

    /// <summary>The curve's value at a slip (odd: the sign follows the slip), stiffness not applied.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s < ExtremumSlip)
        {
            float a = s / ExtremumSlip;
            v = ExtremumValue * (-a * a * a + a * a + a);
        }
        else if (s < AsymptoteSlip)
        {
            float b = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * (3f * b * b - 2f * b * b * b);
        }
        else v = AsymptoteValue;
        return slip < 0 ? -v : v;
    }

    /// <summary>
    /// The share of the peak available at a slip: the whole peak up to the extremum (the solver holds the tyre
    /// there, as static friction), the curve's fall beyond it.
    /// </summary>
    internal readonly float ShareOfPeak(float slip)
    {
        if (!(ExtremumValue > 0f)) return 0f;
        float s = MathF.Abs(slip);
        return s <= ExtremumSlip ? 1f : MathF.Max(0f, Evaluate(s)) / ExtremumValue;
    }
}
