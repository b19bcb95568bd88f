using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.UI;

namespace Mudlark.Engine.Tests.UI;

/// <summary>A headless engine with a scene built by the test and a scripted input source.</summary>
internal sealed class UIRig : IDisposable
{
    public readonly GameEngine Engine;
    public readonly HeadlessDeviceInfo Device;
    public readonly ScriptedInputSource Input = new();

    public UIRig(Action<Scene> build, int width = 1280, int height = 720)
    {
        Device = new HeadlessDeviceInfo(width, height);
        Engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = Device });
        Engine.Scenes.Catalog.Add("T", build);
        Engine.Scenes.LoadNow("T");
        Engine.Input.Source = Input;
    }

    public void Frame(float dt = 1f / 60f) => Engine.RunFrame(dt);

    public static Canvas Canvas(string name, CanvasRenderMode mode = CanvasRenderMode.Overlay, int order = 0)
    {
        var n = new Node(name);
        n.Add<UIRect>();
        var c = n.Add<Canvas>();
        c.RenderMode = mode;
        c.Order = order;
        return c;
    }

    /// <summary>An element anchored at the bottom-left corner of its parent, pivot at its own bottom-left.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h, bool raycast = true)
    {
        var n = new Node(name, parent);
        n.Add<UIRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        n.Add<UIImage>().CatchesPointer = raycast;
        return n;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every pointer notification it gets to a shared log as "name:kind".</summary>
internal sealed class Recorder : Component, IPressHandler, IReleaseHandler, IDragReceiver, ILeaveHandler, IClickHandler
{
    public List<string> Log = new();

    public void OnPress(PointerState e) => Log.Add($"{Name}:down");
    public void OnRelease(PointerState e) => Log.Add($"{Name}:up");
    public void OnDragMove(PointerState e) => Log.Add($"{Name}:drag");
    public void OnLeave(PointerState e) => Log.Add($"{Name}:exit");
    public void OnClick(PointerState e) => Log.Add($"{Name}:click");
}
