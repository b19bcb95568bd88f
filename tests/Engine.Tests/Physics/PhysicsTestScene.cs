using System.Numerics;

namespace Mudlark.Engine.Tests.Physics;

/// <summary>A headless engine with one scratch scene; every frame is one 0.02 s physics step.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public PhysicsTestScene(bool deterministic = false)
    {
        Engine = new Engine(new EngineOptions { LogToConsole = false, Deterministic = deterministic });
        Root = new Node("Root");
    }

    public Engine Engine { get; }
    public Node Root { get; }
    public PhysicsWorld Physics => Root.Scene!.Physics;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(0.02f);
    }

    public Node Box(string name, Vector3 position, Vector3 size, bool dynamic, float mass = 1f)
    {
        var n = new Node(name) { position = position };
        n.AddComponent<BoxCollider>().size = size;
        if (dynamic) n.AddComponent<Rigidbody>().mass = mass;
        return n;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the contact and trigger moments its node receives.</summary>
internal sealed class MomentRecorder : Component
{
    public readonly List<string> Log = new();
    public Contact LastBegin;

    protected override void OnContactBegin(Contact contact)
    {
        LastBegin = contact;
        Log.Add("begin " + contact.otherNode.name);
    }

    protected override void OnContactStay(Contact contact) => Log.Add("stay " + contact.otherNode.name);

    protected override void OnContactEnd(Contact contact) => Log.Add("end " + contact.otherNode.name);

    protected override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.name);

    protected override void OnTriggerExit(Collider other) => Log.Add("exit " + other.name);

    public int Count(string entry) => Log.Count(e => e == entry);
}
