namespace Mudlark.Engine.Particles;

public enum ParticleSpace
{
    /// <summary>Particles move with the node.</summary>
    Local,
    /// <summary>Particles stay where they were emitted: trails behind a moving node.</summary>
    World,
}
