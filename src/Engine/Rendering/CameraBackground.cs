/*
 * Names the four background choices: sky, colour, depth only or none.
 */
namespace Mudlark.Engine.Rendering;

public enum CameraBackground { Sky, Color, DepthOnly, None }
