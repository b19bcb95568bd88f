namespace Mudlark.Engine.Physics;

public enum ForceKind
{
    /// <summary>Newtons, spread over the physics step.</summary>
    Force,
    /// <summary>Metres per second squared, whatever the mass, spread over the physics step.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityStep,
}
