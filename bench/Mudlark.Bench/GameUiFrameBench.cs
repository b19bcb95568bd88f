using BenchmarkDotNet.Attributes;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Input;

namespace Mudlark.Bench;

/// <summary>
/// Whole frames of a scene that holds only the Game scene's UI, so what a frame allocates is what UI dispatch
/// and canvas drawing allocate. Each case runs in its steady state: a finger dragging to and fro on the stick,
/// the keyboard holding it over, and the readout shown with the finger held still. "bare" is the same frame
/// with an empty scene: what the frame loop itself allocates, to subtract.
/// </summary>
[MemoryDiagnoser]
public class GameUiFrameBench
{
    private GameEngine _engine = null!;
    private ScriptedInputSource _input = null!;
    private float _x, _y;
    private int _frame;

    [Params("bare", "drag", "keys", "readout")]
    public string Case { get; set; } = "drag";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        _engine.Scenes.Catalog.Add("Game", s =>
        {
            if (Case == "bare") _ = new Node("Empty");
            else GameUi.Build(s);
        });
        var scene = _engine.Scenes.LoadNow("Game");
        _input = new ScriptedInputSource();
        _engine.Input.Source = _input;
        _engine.RunFrame(1f);
        if (Case == "bare") return;
        var centre = scene.FindFirst<QuarnLibrary.OnscreenJoyStick>()!.rectTrans.GetScreenRect().Center;
        (_x, _y) = (centre.X, centre.Y);
        switch (Case)
        {
            case "drag":
                _input.PressMouse(_x, _y);
                break;
            case "keys":
                _input.HoldKey(Key.D);
                break;
            case "readout":
                _input.HoldKey(Key.F3);
                _engine.RunFrame(1f / 60f);
                _input.PressMouse(_x + 30, _y + 10);
                break;
        }
        for (int i = 0; i < 200; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (Case == "drag") _input.MoveMouse(_x + (_frame++ % 2 == 0 ? 40 : -25), _y + 15);
        _engine.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
