/*
 * Static calls look up the active scene's PhysicsWorld anew on each use and forward to it, so a
 * scene change takes effect at the next call. With no active scene, gravity reads give a default,
 * gravity writes are dropped and rays miss.
 */
using System.Numerics;

namespace Mudlark.Engine;

/// <summary>Queries against the physics world of the running engine's active scene.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set, so the ray filter's test against 1 &lt;&lt; layer passes whatever the
    /// layer.
    /// </summary>
    public const int AllLayers = -1;

    private static PhysicsWorld? World => Engine.Current.Scenes.ActiveScene?.Physics;

    /// <summary>Gravity of the active scene's world.</summary>
    public static Vector3 Gravity
    {
        get => World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (World is { } w) w.Gravity = value;
        }
    }

    public static bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        return World?.CastRay(origin, direction, maxDistance, out hit, layerMask) ?? false;
    }

    public static bool CastRay(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        CastRay(origin, direction, out _, maxDistance, layerMask);
}
