using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Random points in boxes and the box around a subtree's renderers.</summary>
public static class BoundsExt
{
    /// <summary>A point drawn uniformly inside the box, x then y then z from the engine's generator.</summary>
    public static Vector3 GetRandomPointInside(this Bounds b)
    {
        var random = GameEngine.Current.Random;
        var e = b.Extents;
        float dx = random.Range(-e.X, e.X);
        float dy = random.Range(-e.Y, e.Y);
        float dz = random.Range(-e.Z, e.Z);
        return b.Center + new Vector3(dx, 0f, 0f) + new Vector3(0f, dy, 0f) + new Vector3(0f, 0f, dz);
    }

    /// <summary>
    /// The box around the renderers of the node and its active descendants. It grows from an empty box at the world
    /// origin, so it always holds the origin. A <paramref name="layerMask"/> other than −1 lists the layers to leave
    /// out; renderers on nodes carrying any of <paramref name="ignoreWithComponents"/> are left out too (null: none).
    /// </summary>
    public static Bounds GetBounds(this Node go, int layerMask = -1, params Type[]? ignoreWithComponents)
    {
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in go.FindAllInSubtree<Renderer>())
        {
            if (layerMask != -1 && (layerMask & (1 << r.Node.Layer)) != 0) continue;
            if (ignoreWithComponents != null && CarriesAny(r.Node, ignoreWithComponents)) continue;
            box.Include(r.WorldBounds);
        }
        return box;
    }

    private static bool CarriesAny(Node node, Type[] kinds)
    {
        foreach (var kind in kinds)
            foreach (var c in node.Components)
                if (kind.IsInstanceOfType(c)) return true;
        return false;
    }
}
