/*
 * Gives the physics tests a small engine to drive by hand and a component that writes down what
 * physics reports to a node. A test builds boxes, calls Steps to advance time and reads bodies,
 * ray casts or the recorder's log. Disposing of the scene disposes of the engine.
 */
using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Tests.Physics;

/// <summary>A headless engine with one scratch scene; every frame is one 0.02 s physics step.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public PhysicsTestScene(bool deterministic = false)
    {
        Engine = new GameEngine(new EngineOptions { LogToConsole = false, Deterministic = deterministic });
        // Made after the engine, since the node takes its place in the engine's scene; Physics
        // reaches the world through it.
        Root = new Node("Root");
    }

    public GameEngine Engine { get; }
    public Node Root { get; }
    public PhysicsWorld Physics => Root.Scene!.Physics;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(0.02f);
    }

    /// <summary>
    /// Adds a body when dynamic is set; otherwise the box is a bare static collider and the mass is
    /// ignored.
    /// </summary>
    public Node Box(string name, Vector3 position, Vector3 size, bool dynamic, float mass = 1f)
    {
        var n = new Node(name) { Position = position };
        n.Add<BoxCollider>().Size = size;
        if (dynamic) n.Add<PhysicsBody>().Mass = mass;
        return n;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the contact and trigger moments its node receives.</summary>
internal sealed class MomentRecorder : Component
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Holds the latest begin and is overwritten by the next, so it means nothing before the first
    /// one.
    /// </summary>
    public Contact LastBegin;

    protected override void OnContactBegin(Contact contact)
    {
        LastBegin = contact;
        Log.Add("begin " + contact.OtherNode.Name);
    }

    protected override void OnContactStay(Contact contact) => Log.Add("stay " + contact.OtherNode.Name);

    protected override void OnContactEnd(Contact contact) => Log.Add("end " + contact.OtherNode.Name);

    protected override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);

    protected override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);

    /// <summary>
    /// Compares whole entries, such as "begin Ground", so the kind of moment and the other node's
    /// name must both match.
    /// </summary>
    public int Count(string entry) => Log.Count(e => e == entry);
}
