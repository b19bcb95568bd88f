/*
 * Seasons in turning order; their numbers also index per-season texture sets.
 */
namespace Mudlark.Game.Terrain;

public enum Season { Summer, Autumn, Winter }
