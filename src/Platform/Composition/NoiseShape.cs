/*
 * Chooses between noise that swings about zero and crests above it.
 */
namespace Mudlark.Platform.Composition;

public enum NoiseShape { Fractal, Ridged }
