namespace Mudlark.Platform.Composition;

public enum ObjectPlacement
{
    /// <summary>At the deepest hollows, deepest first (mud puddles).</summary>
    Hollows,
    /// <summary>At random spots on gentle ground (rocks).</summary>
    Scattered,
}
