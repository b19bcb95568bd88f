/*
 * Gives tests a short way from a terrain rig to its game's engine.
 */
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Tests.Terrain;

internal static class RigEngine
{
    public static GameEngine Engine(this TerrainToolRig rig) => rig.Game.Engine;
}
