using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Raylib.Input;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Input;
using Mudlark.TestSupport;
using QuarnLibrary;
using StbImageSharp;

namespace Mudlark.Game.Tests.Input;

/// <summary>Runs only where a window can open and xdotool can move the X pointer (e.g. under xvfb-run).</summary>
public sealed class WindowWithPointerFactAttribute : FactAttribute
{
    public WindowWithPointerFactAttribute()
    {
        if (!DisplayCheck.Available) Skip = DisplayCheck.SkipReason;
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is needed to move the pointer.";
    }
}

[Collection(WindowTests.Name)]
public sealed class JoyStickWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mudlark-ui-" + Guid.NewGuid().ToString("N"));

    /// <summary>Drives the real X pointer one xdotool call at a time, never waiting inside a frame.</summary>
    private sealed class PointerScript : Component
    {
        public OnscreenJoyStick Stick = null!;
        public Vector2 DragBy;
        private readonly Queue<string> _steps = new();
        private Process? _running;
        private int _settle;

        protected override void OnFrame()
        {
            if (_running is { HasExited: false }) return;
            if (_steps.Count == 0 && _settle == 0)
            {
                // Window pixels from the top-left, as X counts them.
                var at = Raylib_cs.Raylib.GetWindowPosition();
                var centre = Stick.rectTrans.GetScreenRect().Center;
                int h = Raylib_cs.Raylib.GetScreenHeight();
                Vector2 Screen(Vector2 p) => new(at.X + p.X, at.Y + h - p.Y);
                var a = Screen(centre);
                var b = Screen(centre + DragBy * 0.5f);
                var c = Screen(centre + DragBy);
                // Windows of other test runs may share the display: ours goes on top before the pointer acts.
                string raise = $"search --pid {Environment.ProcessId} windowraise %@";
                _steps.Enqueue(raise);
                _steps.Enqueue($"mousemove --sync {a.X:0} {a.Y:0}");
                _steps.Enqueue(raise);
                _steps.Enqueue("mousedown 1");
                _steps.Enqueue(raise);
                _steps.Enqueue($"mousemove --sync {b.X:0} {b.Y:0}");
                _steps.Enqueue(raise);
                _steps.Enqueue($"mousemove --sync {c.X:0} {c.Y:0}");
                _settle = 1;
            }
            if (_steps.Count > 0)
            {
                _running = Process.Start(new ProcessStartInfo("xdotool", _steps.Dequeue()) { UseShellExecute = false });
                return;
            }
            // A few frames for the last move to arrive, then stop with the finger still down.
            if (++_settle > 10) Engine.Host?.RequestStop();
        }
    }

    [WindowWithPointerFact]
    public void Dragging_the_mouse_on_the_stick_moves_the_knob_on_screen()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Scenes.Catalog.Add("Game", s => GameUi.Build(s));
        var stick = engine.Scenes.LoadNow("Game").FindFirst<OnscreenJoyStick>()!;
        var script = new Node("Script").Add<PointerScript>();
        script.Stick = stick;
        script.DragBy = new Vector2(180, 60);
        var readings = new List<float>();
        stick.OnJoyStickMoved += (_, m) => readings.Add(m);
        engine.Input.Source = new RaylibInputSource();
        engine.Time.RequestedFrameRate = 60;
        string shot = Path.Combine(_dir, "drag.png");
        try
        {
            Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = 600, ScreenshotPath = shot }).Run());
        }
        finally
        {
            Process.Start("xdotool", "mouseup 1").WaitForExit();
        }

        Assert.True(readings.Count > 0 && readings[^1] > 0.39f, $"last magnitude {(readings.Count > 0 ? readings[^1] : -1)}");
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        float Brightness(Vector2 p)
        {
            int x = (int)p.X, y = img.Height - 1 - (int)p.Y; // image rows run from the top
            int i = (y * img.Width + x) * 4;
            return (img.Data[i] + img.Data[i + 1] + img.Data[i + 2]) / 3f;
        }
        var baseRect = stick.rectTrans.GetScreenRect();
        var knob = stick.knob.GetScreenRect();
        var towardFinger = Vector2.Normalize(new Vector2(180, 60));
        // The knob has left the centre for the rim in the drag's direction, and the screen shows it there.
        Assert.True(Vector2.Distance(knob.Center, baseRect.Center) > baseRect.Width * 0.45f, $"knob at {knob.Center}, base at {baseRect.Center}");
        Assert.True(Vector2.Dot(Vector2.Normalize(knob.Center - baseRect.Center), towardFinger) > 0.99f);
        float onKnob = Brightness(knob.Center);
        float atCentre = Brightness(baseRect.Center);
        float beyondOpposite = Brightness(baseRect.Center - towardFinger * baseRect.Width * 0.35f);
        Assert.True(onKnob > atCentre + 60 && onKnob > beyondOpposite + 60, $"knob {onKnob}, base centre {atCentre}, far side {beyondOpposite}");
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
