using System.Numerics;

namespace Mudlark.Engine.Tests.UI;

/// <summary>A headless engine with a scene built by the test and a scripted input source.</summary>
internal sealed class UiRig : IDisposable
{
    public readonly Engine Engine;
    public readonly HeadlessDeviceInfo Device;
    public readonly ScriptedInputSource Input = new();

    public UiRig(Action<Scene> build, int width = 1280, int height = 720)
    {
        Device = new HeadlessDeviceInfo(width, height);
        Engine = new Engine(new EngineOptions { Seed = 1, LogToConsole = false, Device = Device });
        Engine.Scenes.Catalog.Add("T", build);
        Engine.Scenes.LoadSceneNow("T");
        Engine.Input.Source = Input;
    }

    public void Frame(float dt = 1f / 60f) => Engine.RunFrame(dt);

    public static Canvas Canvas(string name, CanvasRenderMode mode = CanvasRenderMode.Overlay, int order = 0)
    {
        var n = new Node(name);
        n.AddComponent<RectTransform>();
        var c = n.AddComponent<Canvas>();
        c.renderMode = mode;
        c.sortingOrder = order;
        return c;
    }

    /// <summary>An element anchored at the bottom-left corner of its parent, pivot at its own bottom-left.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h, bool raycast = true)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        n.AddComponent<UIImage>().raycastTarget = raycast;
        return n;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every pointer notification it gets to a shared log as "name:kind".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerExitHandler, IPointerClickHandler
{
    public List<string> log = new();

    public void OnPointerDown(PointerEventData e) => log.Add($"{name}:down");
    public void OnPointerUp(PointerEventData e) => log.Add($"{name}:up");
    public void OnDrag(PointerEventData e) => log.Add($"{name}:drag");
    public void OnPointerExit(PointerEventData e) => log.Add($"{name}:exit");
    public void OnPointerClick(PointerEventData e) => log.Add($"{name}:click");
}
