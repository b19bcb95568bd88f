using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;
using Mudlark.Proving;

namespace Mudlark.Game.Tests.Vehicle;

/// <summary>A headless engine with the test track loaded and a scripted input device.</summary>
internal sealed class BuggyRig : IDisposable
{
    private BuggyRig(HeadlessGame game, BuggyControl car, ScriptedInputSource input)
    {
        Game = game;
        Car = car;
        Input = input;
    }

    public HeadlessGame Game { get; }
    public BuggyControl Car { get; }
    public ScriptedInputSource Input { get; }
    public GameEngine Engine => Game.Engine;
    public PhysicsBody Body => Car.Node.Get<PhysicsBody>()!;

    /// <summary>Loads the track; <paramref name="configure"/> edits the buggy's settings before it is created.</summary>
    /// <param name="controls">The control scheme setting: the stick unless a test drives the pedals.</param>
    public static BuggyRig Create(Action<BuggyControl>? configure = null, string controls = "Stick")
    {
        var game = new HeadlessGame();
        Assert.True(PlayerSettings.Of(game.Engine).Controls.TrySet(controls, out string problem), problem);
        var input = new ScriptedInputSource();
        game.Engine.Input.Source = input;
        game.WithScene("T", s => TestTrack.Build(s, configure));
        var scene = game.Load("T");
        var car = scene.FindFirst<BuggyControl>() ?? throw new InvalidOperationException("The track has no buggy.");
        game.Frame();
        return new BuggyRig(game, car, input);
    }

    /// <summary>Runs frames of one physics step each for about this long.</summary>
    public void Idle(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / 0.02f));
        Game.Frames(frames, 0.02f);
    }

    public void Step() => Game.Frame(0.02f);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key) => Game.Press(key, dt: 0.02f, script: Input);

    public Vector3 Position => Car.Node.Position;

    /// <summary>A scripted finger on the track's stick.</summary>
    public StickFinger Finger() => new(Car._joystick ?? throw new InvalidOperationException("No stick."), Input);

    /// <summary>Runs physics steps until the condition holds; fails after the time limit.</summary>
    public void RunUntil(Func<bool> condition, float seconds)
    {
        int steps = (int)(seconds / 0.02f);
        for (int i = 0; i < steps; i++)
        {
            if (condition()) return;
            Step();
        }
        if (condition()) return;
        Assert.Fail($"Not reached within {seconds} s.");
    }

    public void Dispose() => Game.Dispose();
}
