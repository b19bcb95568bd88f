using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Input;
using Mudlark.Game.Vehicle;
using Mudlark.Proving;
using QuarnLibrary;

namespace Mudlark.Bench;

/// <summary>Which of the buggy's sounds a run lets through; the others play muted, so every run drives the same.</summary>
public enum SoundStem { Mix, Engine, Impacts, Wheels }

/// <summary>
/// One scripted drive with the buggy's sounds as a chase camera hears them, headless at a fixed 0.02 s step, so every
/// run drives and sounds the same: idle, a launch through the gears on dirt, a lift-off, a slide, then full throttle
/// over street, grass and mud strips, up a ramp onto a 2 m shelf and off its edge, a drive into a tree at about
/// 10 m/s, reversing away, and a creep into a wall at about 2 m/s (pressing
/// and lifting the finger, which brakes).
/// </summary>
public sealed class SoundDrive : IDisposable
{
    public const float Step = 0.02f;
    public const int FramesPerStep = 882;

    public const float StreetFrom = 1600f, StreetTo = 1750f;
    public const float GrassFrom = 1800f, GrassTo = 1950f;
    public const float MudFrom = 1990f, MudTo = 2070f;
    private const float RampFrom = 2090f, RampLength = 16f, ShelfLength = 30f, ShelfHeight = 2f;
    private const float TreeZ = 2300f, WallX = -8f, WallZ = 2312f;
    private const float StripHalfWidth = 150f, Proud = 0.05f;

    private readonly GameEngine _engine;
    private readonly StickFinger _finger;
    private readonly SoundStem _stem;
    private readonly List<AudioSource> _sources = new();
    private readonly Recorder _recorder = new();
    private string _phase = "idle";
    private float _lineX;
    private int _pressed = int.MinValue / 2;
    private const int PressSteps = 20;

    /// <summary>What happened in each 0.02 s step, one entry per step.</summary>
    public List<StepRecord> Steps { get; } = new();

    /// <summary>The buggy's impacts: the step they came in and the closing speed in m/s.</summary>
    public List<(int Step, float ClosingSpeed, string Phase)> Impacts { get; } = new();

    /// <summary>The recorded sound, interleaved stereo.</summary>
    public float[] Sound => _recorder.Samples.ToArray();

    public BuggyControl Car { get; }

    public readonly record struct StepRecord(string Phase, string Surface, bool Throttle, float Pitch, float Speed, int Gear, bool Skidding, float Z);

    public SoundDrive(SoundStem stem)
    {
        _stem = stem;
        _engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
        var input = new ScriptedInputSource();
        _engine.Input.Source = input;
        BuggyControl? car = null;
        OnscreenJoyStick? stick = null;
        _engine.Scenes.Catalog.Add("SoundDrive", scene =>
        {
            new Node("Sun") { Rotation = MathExtF.FromEuler(50f, -30f, 0f) }.Add<Light>();
            Ground();
            var template = BuggyTemplate.Create();
            car = template.Spawn(new Vector3(0f, BuggyTemplate.RestHeight + 0.05f, 0f), Quaternion.Identity).Get<BuggyControl>();
            var camera = new Node("View Camera") { Tag = SceneCamera.PrimaryTag };
            camera.Add<SceneCamera>();
            camera.Add<AudioReceiver>();
            var chase = camera.Add<ChaseCamera>();
            chase.Target = car;
            chase.Snap();
            var ui = GameUi.Build(scene);
            stick = ui.FindInSubtree<OnscreenJoyStick>(includeInactive: true);
            stick!.maxMagnitude = TestTrack.StickThrow;
        });
        _engine.Scenes.LoadNow("SoundDrive");
        _engine.Audio.AddOutput(_recorder);
        Car = car!;
        Car.Impact += speed => Impacts.Add((Steps.Count, speed, _phase));
        _finger = new StickFinger(stick!, input);
    }

    /// <summary>Drives the whole script.</summary>
    public void Run()
    {
        Phase("idle");
        Hold(3f, null);

        Phase("launch");
        float inTop = 0f;
        for (float t = 0f; t < 50f && inTop < 3f; t += Step)
        {
            Drive(1f);
            if (Car.currentGear == Car.carSetting.gears.Length - 1) inTop += Step;
        }

        Phase("lift-off");
        Hold(1.5f, null);
        Phase("throttle");
        for (float t = 0f; t < 1.5f; t += Step) Drive(1f);
        Phase("slide");
        Hold(1.2f, new Vector2(1f, -0.8f));

        Phase("run");
        while (Z < RampFrom + RampLength + ShelfLength + 25f && Steps.Count < 20000) Drive(1f);

        Phase("tree");
        int impacts = Impacts.Count;
        for (float t = 0f; t < 25f && Impacts.Count == impacts; t += Step) Drive(27.5f);
        Hold(0.5f, null);
        Phase("reverse");
        Hold(2f, new Vector2(0f, -1f));
        Phase("stop");
        Hold(1.5f, null);

        Phase("touch");
        _lineX = WallX;
        impacts = Impacts.Count;
        for (float t = 0f; t < 25f && Impacts.Count == impacts; t += Step) Drive(6f);
        Phase("rest");
        Hold(3f, null);
    }

    private float Z => Car.Node.Position.Z;

    private void Phase(string name) => _phase = name;

    /// <summary>Holds the finger at a stick input (or lifted) for a while.</summary>
    private void Hold(float seconds, Vector2? stickInput)
    {
        for (float t = 0f; t < seconds; t += Step) Frame(stickInput);
    }

    /// <summary>
    /// One step steering back to the line x = <see cref="_lineX"/> heading +z, with the throttle held below
    /// <paramref name="speedLimit"/> speed units (or always, for 1) and lifted, which brakes, above it.
    /// </summary>
    private void Drive(float speedLimit)
    {
        var forward = Car.Node.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z);
        float wanted = MathF.Atan((_lineX - Car.Node.Position.X) / 15f);
        float steer = MathExtF.Clamp(2f * (wanted - heading), -1f, 1f);
        bool throttle = speedLimit <= 1f || Car.speed < speedLimit;
        Frame(throttle ? new Vector2(steer, 1f) : null);
    }

    private void Frame(Vector2? stickInput)
    {
        // Two presses closer than the stick's double-tap time would read as a double tap, which does not drive.
        if (stickInput != null && !_finger.IsDown && Steps.Count - _pressed < PressSteps) stickInput = null;
        if (stickInput is { } at)
        {
            if (!_finger.IsDown) _pressed = Steps.Count;
            _finger.Hold(at);
        }
        else if (_finger.IsDown) _finger.Lift();
        Mute();
        _engine.RunFrame(Step);
        Steps.Add(new StepRecord(_phase, Surface(Z), stickInput is { Y: > -0.5f }, Car.carSounds.HighEngine?.Pitch ?? 1f,
            Car.speed, Car.currentGear, Skidding(), Z));
    }

    /// <summary>The strip the buggy is over, by where it is along the course.</summary>
    public static string Surface(float z) => z switch
    {
        >= StreetFrom and < StreetTo => "street",
        >= GrassFrom and < GrassTo => "grass",
        >= MudFrom and < MudTo => "mud",
        >= RampFrom and < RampFrom + RampLength + ShelfLength => "shelf",
        _ => "dirt",
    };

    /// <summary>A wheel plays a braking loop at full volume.</summary>
    private bool Skidding()
    {
        foreach (var s in _sources)
            if (s.Node.Name == "WheelParticle" && s.IsPlaying && s.Volume >= 1f && s.Clip != null && s.Clip.Name.EndsWith("Brake", StringComparison.Ordinal))
                return true;
        return false;
    }

    private void Mute()
    {
        _sources.Clear();
        foreach (var scene in _engine.Scenes.Loaded) scene.FindAll(_sources);
        foreach (var s in _sources) s.Mute = _stem != SoundStem.Mix && Stem(s.Node.Name) != _stem;
    }

    private static SoundStem? Stem(string sourceName) => sourceName switch
    {
        "Idle Engine" or "Low Engine" or "High Engine" => SoundStem.Engine,
        "Crash" or "Landing" => SoundStem.Impacts,
        "WheelParticle" => SoundStem.Wheels,
        _ => null,
    };

    /// <summary>
    /// Flat dirt, 6 km square, with strips of street, grass and mud across the course, a ramp up to a 2 m shelf
    /// that ends in a drop, a tree trunk on the course and a wall beside it.
    /// </summary>
    private static void Ground()
    {
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(6000f, 50f, 6000f) };
        var terrain = new Node("Flat") { Tag = GroundKinds.Dirt, Position = new Vector3(-3000f, 0f, -3000f) };
        terrain.Add<TerrainSurface>().TerrainData = data;
        GroundKinds.Apply(terrain.Add<TerrainCollider>());

        Slab("Street", GroundKinds.Street, StreetFrom, StreetTo, Proud);
        Slab("Grass", GroundKinds.Grass, GrassFrom, GrassTo, Proud);
        Slab("Mud", GroundKinds.Mud, MudFrom, MudTo, Proud);
        Slab("Shelf", GroundKinds.Dirt, RampFrom + RampLength, RampFrom + RampLength + ShelfLength, ShelfHeight);

        float angle = MathF.Atan2(ShelfHeight, RampLength);
        float slope = MathF.Sqrt(RampLength * RampLength + ShelfHeight * ShelfHeight);
        var ramp = new Node("Ramp") { Tag = GroundKinds.Dirt, Rotation = MathExtF.FromEuler(-angle * MathExtF.DegreesPerRadian, 0f, 0f) };
        var up = Vector3.Transform(Vector3.UnitY, ramp.Rotation);
        ramp.Position = new Vector3(0f, ShelfHeight * 0.5f, RampFrom + RampLength * 0.5f) - up * 0.5f;
        var rampBox = ramp.Add<BoxCollider>();
        rampBox.Size = new Vector3(40f, 1f, slope);
        GroundKinds.Apply(rampBox);

        new Node("Wall") { Position = new Vector3(WallX, 0.75f, WallZ + 0.5f) }.Add<BoxCollider>().Size = new Vector3(5f, 1.5f, 1f);
        new Node("Tree") { Position = new Vector3(0f, 4f, TreeZ) }.Add<BoxCollider>().Size = new Vector3(0.6f, 8f, 0.6f);
    }

    private static void Slab(string name, string kind, float from, float to, float top)
    {
        const float thickness = 0.5f;
        float height = MathF.Max(thickness, top);
        var slab = new Node(name) { Tag = kind, Position = new Vector3(0f, top - height * 0.5f, (from + to) * 0.5f) };
        var box = slab.Add<BoxCollider>();
        box.Size = new Vector3(StripHalfWidth * 2f, height, to - from);
        GroundKinds.Apply(box);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>Keeps every block the mixer sends.</summary>
    private sealed class Recorder : IAudioOutput
    {
        public List<float> Samples { get; } = new(100 * AudioMixer.SampleRate * 2);

        public void Write(ReadOnlySpan<float> stereo)
        {
            foreach (float v in stereo) Samples.Add(v);
        }

        public void Dispose() { }
    }
}
