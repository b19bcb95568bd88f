using System.Globalization;
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary.Tests.Input;

/// <summary>
/// A headless scene with the stick on a touch surface: overlay canvas at 1280 x 720 (scale 1), the surface
/// over (0, 0)-(600, 400), the base centred at (200, 200) with a radius of 100, and a log of the events.
/// </summary>
internal sealed class StickRig : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ScriptedInputSource Input = new();
    public readonly List<string> Log = new();
    public OnscreenJoyStick Stick = null!;
    public UIRect Knob = null!;
    public UIRect Base = null!;
    public Node Surface = null!;
    public SceneCamera? Cam;

    /// <param name="nestedCanvas">The surface carries a canvas of its own (left in overlay mode) inside the outer one.</param>
    public StickRig(Action<OnscreenJoyStick>? configure = null, bool cameraCanvas = false, bool nestedCanvas = false)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = new HeadlessDeviceInfo(1280, 720) });
        Engine.Time.MaxFrameSeconds = 10f;
        Engine.Scenes.Catalog.Add("T", _ => Build(configure, cameraCanvas, nestedCanvas));
        Engine.Scenes.LoadNow("T");
        Engine.Input.Source = Input;
    }

    private void Build(Action<OnscreenJoyStick>? configure, bool cameraCanvas, bool nestedCanvas)
    {
        var canvasNode = new Node("Canvas");
        canvasNode.Add<UIRect>();
        var canvas = canvasNode.Add<Canvas>();
        if (cameraCanvas)
        {
            Cam = new Node("Cam").Add<SceneCamera>();
            canvas.RenderMode = CanvasRenderMode.Camera;
            canvas.ViewCamera = Cam;
            canvas.ViewDistance = 10f;
        }
        Surface = new Node("Surface", canvasNode);
        Surface.Add<UIRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 400));
        if (nestedCanvas) Surface.Add<Canvas>();
        Surface.Add<UIImage>();
        var tracker = Surface.Add<UITouchTracker>();

        var stickNode = new Node("Stick", Surface);
        Base = stickNode.Add<UIRect>();
        Base.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(200, 200), new Vector2(200, 200));
        stickNode.Add<UIImage>().CatchesPointer = false;
        var knobNode = new Node("Knob", stickNode);
        Knob = knobNode.Add<UIRect>();
        Knob.SizeBeyondAnchors = new Vector2(80, 80);
        knobNode.Add<UIImage>().CatchesPointer = false;

        Stick = stickNode.Add<OnscreenJoyStick>();
        Stick.touchTracker = tracker;
        Stick.knob = Knob;
        Stick.rectTrans = Base;
        configure?.Invoke(Stick);
        Stick.OnTap += p => Log.Add(Fmt($"tap({p.X:0.###},{p.Y:0.###})"));
        Stick.OnDoubleTapped += () => Log.Add("double");
        Stick.OnReleaseTap += () => Log.Add("release");
        Stick.OnJoyStickMoved += (d, m) => Log.Add(Fmt($"move({d.X:0.###},{d.Y:0.###},{m:0.###})"));
    }

    private static string Fmt(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public void Frame(float dt = 1f / 60f) => Engine.RunFrame(dt);

    /// <summary>Runs a frame script: "P0.1" a frame of 0.1 s with the mouse pressed on the base, "R0.1" released, "W1" idle.</summary>
    public void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            float dt = float.Parse(step[1..], CultureInfo.InvariantCulture);
            if (step[0] == 'P') Input.PressMouse(200, 200);
            else Input.ReleaseMouse();
            Frame(dt);
        }
    }

    /// <summary>The presses as "tap" or "double", in order.</summary>
    public string Presses => string.Join(",", Log.Where(e => e == "double" || e.StartsWith("tap", StringComparison.Ordinal))
        .Select(e => e == "double" ? e : "tap"));

    public void Dispose() => Engine.Dispose();
}
