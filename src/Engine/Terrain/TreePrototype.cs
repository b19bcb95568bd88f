using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Terrain;

/// <summary>A kind of tree: the template drawn (and collided, from its collider) at every instance of it.</summary>
public sealed class TreePrototype
{
    public Template? Template;
    public float BendFactor;
}
