/*
 * Selects which profile a stamp adds to heights.
 */
namespace Mudlark.Platform.Composition;

/// <summary>
/// Valley is Ridge's profile negated.
/// </summary>
public enum StampShape { Hill, Crater, Ridge, Valley, Plateau }
