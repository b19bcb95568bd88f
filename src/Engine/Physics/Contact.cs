using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Physics;

/// <summary>A contact between a body's collider and another node, as the contact moments receive it.</summary>
public readonly record struct Contact(Node OtherNode, Collider? OtherCollider, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);
