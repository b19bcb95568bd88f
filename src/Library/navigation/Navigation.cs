using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Wayfinding;

namespace QuarnLibrary;

/// <summary>Random points on the navigation mesh, the agent check and the mesh's extent. Keeps no state.</summary>
public static class Navigation
{
    /// <summary>How far from a drawn point the mesh is searched for its nearest point.</summary>
    private const float SampleDistance = 10f;

    /// <summary>True when the mesh has a point of the area within the agent's radius of where the agent stands.</summary>
    public static bool IsOnValidPosition(NavigationAgent agent, string areaName = "Walkable") =>
        GameEngine.Current.Navigation.FindNearest(agent.Node.Position, agent.Radius, NavigationMesh.AreaMask(areaName), out _);

    /// <summary>
    /// A random point on the mesh: points drawn in the mesh's box, each looked up on the mesh. After
    /// <paramref name="safeCount"/> draws it gives up (the last draw is made and discarded), with (0, 0, 0).
    /// </summary>
    public static bool TryGetValidPointInNavMesh(out Vector3 position, string areaName = "Walkable", int safeCount = 30)
    {
        var box = GetNavMeshBounds();
        int mask = NavigationMesh.AreaMask(areaName);
        while (true)
        {
            bool hit = GameEngine.Current.Navigation.FindNearest(box.GetRandomPointInside(), SampleDistance, mask, out var found);
            if (--safeCount < 0)
            {
                position = Vector3.Zero;
                return false;
            }
            if (hit)
            {
                position = found;
                return true;
            }
        }
    }

    /// <summary>What <see cref="TryGetValidPointInNavMesh"/> finds, or (0, 0, 0).</summary>
    public static Vector3 GetValidPointInNavMesh(string areaName = "Walkable", int safeCount = 30)
    {
        TryGetValidPointInNavMesh(out var position, areaName, safeCount);
        return position;
    }

    /// <summary>The box of all mesh vertices; a zero box at the origin when there is no mesh.</summary>
    public static Bounds GetNavMeshBounds()
    {
        // The union of the pieces' boxes is the box of all their vertices, without copying the triangles.
        var pieces = GameEngine.Current.Navigation.Pieces;
        if (pieces.Count == 0) return default;
        var box = pieces[0].Bounds;
        for (int i = 1; i < pieces.Count; i++) box.Include(pieces[i].Bounds);
        return box;
    }

    /// <summary>
    /// A mesh point near a random point within <paramref name="dist"/> of <paramref name="origin"/>, drawn and
    /// counted as in <see cref="TryGetValidPointInNavMesh"/>.
    /// </summary>
    public static bool TryGetRandomReachablePointInRadius(Vector3 origin, float dist, out Vector3 position, string areaName = "Walkable", int safeCount = 30)
    {
        int mask = NavigationMesh.AreaMask(areaName);
        var random = GameEngine.Current.Random;
        while (true)
        {
            var p = origin + random.InUnitBall * dist;
            bool hit = GameEngine.Current.Navigation.FindNearest(p, SampleDistance, mask, out var found);
            if (--safeCount < 0)
            {
                position = Vector3.Zero;
                return false;
            }
            if (hit)
            {
                position = found;
                return true;
            }
        }
    }

    /// <summary>What <see cref="TryGetRandomReachablePointInRadius"/> finds, or (0, 0, 0).</summary>
    public static Vector3 GetRandomReachablePointInRadius(Vector3 origin, float dist, string areaName = "Walkable", int safeCount = 30)
    {
        TryGetRandomReachablePointInRadius(origin, dist, out var position, areaName, safeCount);
        return position;
    }
}
