namespace Mudlark.Game.Trial;

/// <summary>What the buggy's drive step took in one physics step, once its controls were read, in the recorded form.</summary>
/// <param name="Steer">The steering, in <see cref="Scale"/>ths.</param>
/// <param name="Throttle">The throttle (negative pulls back), in <see cref="Scale"/>ths.</param>
/// <param name="Gear">The gear engaged as the step began.</param>
/// <param name="RightingYaw">Degrees the buggy was turned upright to before this step, when <see cref="StepFlags.Righting"/> is set.</param>
public readonly record struct StepInput(short Steer, short Throttle, StepFlags Flags, byte Gear, float RightingYaw)
{
    /// <summary>Steps of a whole throw: a power of two, so full, half and no throw are held exactly.</summary>
    public const float Scale = 8192f;

    public static short Quantize(float amount) => (short)MathF.Round(Math.Clamp(amount, short.MinValue / Scale, short.MaxValue / Scale) * Scale);

    public float SteerAmount => Steer / Scale;
    public float ThrottleAmount => Throttle / Scale;

    public bool Has(StepFlags flag) => (Flags & flag) != 0;

    /// <summary>Whether the driver did anything in this step: the run's clock starts at the first such step.</summary>
    public bool IsDriving => Throttle != 0 || Steer != 0 || Has(StepFlags.Boost);
}
