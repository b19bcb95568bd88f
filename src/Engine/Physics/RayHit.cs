/*
 * Carries a ray cast's result; the body and node are read through the collider, null without one.
 */
using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly PhysicsBody? Body => Collider?.OwnerBody;
    public readonly Node? Node => Collider?.Node;
}
