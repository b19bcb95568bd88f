namespace Mudlark.Engine.Audio;

/// <summary>How a positional sound gets quieter with distance from the listener.</summary>
public enum RolloffShape
{
    /// <summary>minDistance / distance, held at maxDistance.</summary>
    Logarithmic,
    /// <summary>Straight line from full at minDistance to silent at maxDistance.</summary>
    Linear,
    /// <summary>The source's <see cref="AudioSource.CustomRolloff"/>.</summary>
    Custom,
}
