/*
 * Numbers each choice explicitly, so reordering the names changes no value.
 */
namespace Mudlark.Engine.Terrain;

public enum ReflectionBlend { Off = 0, Probes = 1, ProbesAndSky = 2, Simple = 3 }
