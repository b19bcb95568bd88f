using System.Numerics;

namespace Mudlark.Engine;

/// <summary>A contact between a body's collider and another node, as the contact moments receive it.</summary>
public readonly record struct Contact(Node otherNode, Collider? otherCollider, Vector3 relativeVelocity, Vector3 point, Vector3 normal);

/// <summary>Base of every collider component.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>The physics world of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Step(float dt) => _ = dt;

    public void Dispose() { }
}
