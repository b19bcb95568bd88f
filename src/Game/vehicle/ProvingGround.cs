using System.Globalization;
using System.Numerics;
using Mudlark.Game.Input;
using Mudlark.Engine;
using QuarnLibrary;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The proving ground's figures; speeds in speed units, distances in metres, angles in degrees. The pose checksum
/// folds the bits of the buggy's final pose in every manoeuvre: two processes must print the same one.
/// </summary>
public sealed record ProvingGroundFigures(
    float Accel0To60Seconds,
    float TopSpeed,
    float Brake100To0Metres,
    float TurnRadiusMetres,
    bool Climbs25Degrees,
    float RestCreepMetres,
    float MaxRollDegrees,
    string PoseChecksum)
{
    /// <summary>One JSON object; a manoeuvre that never finished (NaN, infinity) reads as null, which JSON can carry.</summary>
    public string ToJson()
    {
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"accel_0_to_60_s\": {Number(Accel0To60Seconds, "0.###")}, \"top_speed\": {Number(TopSpeed, "0.#")}, \"brake_100_to_0_m\": {Number(Brake100To0Metres, "0.##")}, " +
            $"\"turn_radius_m\": {Number(TurnRadiusMetres, "0.##")}, \"climbs_25deg\": {(Climbs25Degrees ? "true" : "false")}, " +
            $"\"rest_creep_m\": {Number(RestCreepMetres, "0.####")}, \"max_roll_deg\": {Number(MaxRollDegrees, "0.#")}, " +
            $"\"pose_checksum\": \"{PoseChecksum}\"}}");
    }

    private static string Number(float value, string format) =>
        float.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) : "null";
}

/// <summary>
/// Scripted manoeuvres on a flat terrain with a 25° ramp, driven headless through the on-screen stick by a
/// scripted finger, one fresh engine per manoeuvre.
/// </summary>
public static class ProvingGround
{
    private const float Step = 0.02f;
    private const float RampAngle = 25f;
    private const float RampLength = 24f;
    private static readonly Vector3 RampFoot = new(-300f, 0f, 0f);
    private static readonly Vector3 FlatStart = new(0f, 0f, -2800f);

    /// <param name="trace">Receives one line per 0.5 s of every run, for tuning.</param>
    /// <param name="buggy">Makes the vehicle to try; the buggy template when none.</param>
    public static ProvingGroundFigures Run(TextWriter? trace = null, Func<Template>? buggy = null)
    {
        _buggy = buggy ?? BuggyTemplate.Create;
        _poseHash = FnvOffset;
        var (accel, top, roll) = Launch(trace);
        float brake = Brake(trace), turn = TurnRadius(trace);
        bool climbs = Climb(trace);
        float creep = RestCreep(trace);
        return new ProvingGroundFigures(accel, top, brake, turn, climbs, creep, roll, _poseHash.ToString("x16", CultureInfo.InvariantCulture));
    }

    [ThreadStatic] private static Func<Template>? _buggy;
    [ThreadStatic] private static ulong _poseHash;
    private const ulong FnvOffset = 1469598103934665603UL;

    /// <summary>Full throttle from rest: time to 60, the best speed within 60 s, then full lock at that speed.</summary>
    private static (float accel, float top, float roll) Launch(TextWriter? trace)
    {
        using var run = new Trial("launch", FlatStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        float accel = float.NaN, top = 0f;
        for (float t = 0f; t < 60f; t += Step)
        {
            run.Frame();
            if (float.IsNaN(accel) && run.Car.speed >= 60f) accel = t + Step;
            top = MathF.Max(top, run.Car.speed);
        }
        run.Finger.Hold(new Vector2(1f, 0f));
        float roll = 0f;
        for (float t = 0f; t < 6f; t += Step)
        {
            run.Frame();
            roll = MathF.Max(roll, run.RollDegrees);
        }
        return (accel, top, roll);
    }

    /// <summary>Up to 100 on the flat, then the finger lifts: the distance to a standstill.</summary>
    private static float Brake(TextWriter? trace)
    {
        using var run = new Trial("brake", FlatStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        if (!run.Until(() => run.Car.speed >= 100f, 40f)) return float.NaN;
        run.Finger.Lift();
        var from = run.Position;
        if (!run.Until(() => run.Car.speed < 0.5f, 30f)) return float.NaN;
        return Planar(run.Position - from);
    }

    /// <summary>Full right lock from rest; the path radius while passing 20 speed units.</summary>
    private static float TurnRadius(TextWriter? trace)
    {
        using var run = new Trial("turn", FlatStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(1f, 0f));
        if (!run.Until(() => run.Car.speed >= 18f, 20f)) return float.NaN;
        float path = 0f, turned = 0f;
        var last = run.Position;
        float heading = run.Heading;
        while (run.Car.speed < 22f && run.Time < 40f)
        {
            run.Frame();
            path += Planar(run.Position - last);
            last = run.Position;
            float h = run.Heading;
            turned += MathF.Abs(WrapPi(h - heading));
            heading = h;
        }
        return turned > 1e-4f ? path / turned : float.PositiveInfinity;
    }

    /// <summary>Full throttle from rest at the ramp's foot: does the buggy reach the plateau?</summary>
    private static bool Climb(TextWriter? trace)
    {
        using var run = new Trial("climb", RampFoot + new Vector3(0f, 0f, -4f), Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        float top = RampLength * MathF.Sin(RampAngle * MathExtF.RadiansPerDegree);
        float edge = RampFoot.Z + RampLength * MathF.Cos(RampAngle * MathExtF.RadiansPerDegree);
        return run.Until(() => run.Position.Z > edge + 3f && run.Position.Y > top, 25f);
    }

    /// <summary>Parked nose up on the ramp with the finger off: how far it moves in 10 s after settling.</summary>
    private static float RestCreep(TextWriter? trace)
    {
        float along = RampLength * 0.5f;
        var rad = RampAngle * MathExtF.RadiansPerDegree;
        var surface = RampFoot + new Vector3(0f, along * MathF.Sin(rad), along * MathF.Cos(rad));
        var rotation = MathExtF.FromEuler(-RampAngle, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        using var run = new Trial("rest", surface + up * (BuggyTemplate.RestHeight + 0.05f), rotation, trace, onGround: false);
        run.Idle(3f);
        var from = run.Position;
        run.Idle(10f);
        return Vector3.Distance(run.Position, from);
    }

    private static float Planar(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>One manoeuvre: its own engine, the ground, the buggy and the stick.</summary>
    private sealed class Trial : IDisposable
    {
        private readonly Mudlark.Engine.Engine _engine;
        private readonly string _name;
        private readonly TextWriter? _trace;
        private float _nextTrace;

        public Trial(string name, Vector3 at, Quaternion rotation, TextWriter? trace, bool onGround = true)
        {
            _name = name;
            _trace = trace;
            _engine = new Mudlark.Engine.Engine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
            var input = new ScriptedInputSource();
            _engine.Input.Source = input;
            BuggyControl? car = null;
            OnscreenJoyStick? stick = null;
            _engine.Scenes.Catalog.Add("ProvingGround", scene =>
            {
                Ground();
                var template = (_buggy ?? BuggyTemplate.Create)();
                var spawn = onGround ? at + new Vector3(0f, BuggyTemplate.RestHeight + 0.05f, 0f) : at;
                car = template.Spawn(spawn, rotation).Get<BuggyControl>();
                var ui = GameUi.Build(scene);
                stick = ui.FindInSubtree<OnscreenJoyStick>(includeInactive: true);
                stick!.maxMagnitude = TestTrack.StickThrow;
            });
            _engine.Scenes.LoadNow("ProvingGround");
            Car = car!;
            Finger = new StickFinger(stick!, input);
        }

        public BuggyControl Car { get; }
        public StickFinger Finger { get; }
        public float Time { get; private set; }
        public Vector3 Position => Car.Node.Position;
        public float Heading => MathF.Atan2(Car.Node.Forward.X, Car.Node.Forward.Z);

        /// <summary>How far the body leans sideways, degrees.</summary>
        public float RollDegrees => MathF.Asin(MathExtF.Clamp(MathF.Abs(Car.Node.Right.Y), 0f, 1f)) * MathExtF.DegreesPerRadian;

        public void Frame()
        {
            _engine.RunFrame(Step);
            Time += Step;
            if (_trace == null || Time < _nextTrace) return;
            _nextTrace = Time + 0.5f;
            var body = Car.Node.Get<PhysicsBody>()!;
            var v = body.Velocity;
            var sb = new System.Text.StringBuilder();
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{_name} t={Time:0.0} v={Car.speed:0.0} g={Car.currentGear} rpm={Car.motorRPM:0} slip={Car.slip:0.00} pos=({Position.X:0.0},{Position.Y:0.00},{Position.Z:0.0}) lat={Vector3.Dot(v, Car.Node.Right):0.00} yaw={body.AngularVelocity.Y:0.00} roll={RollDegrees:0.0} st={Car.steer:0.00}"));
            foreach (var w in Car._wheels)
            {
                w.collider.TryGetGroundContact(out var hit);
                sb.Append(string.Create(CultureInfo.InvariantCulture, $" | {w.collider.Rpm:0} N{hit.Load:0} fs{hit.RollSlip:0.0} ss{hit.SideSlip:0.0} m{w.collider.MotorTorque:0} b{w.collider.BrakeTorque:0}"));
            }
            _trace.WriteLine(sb.ToString());
        }

        public void Idle(float seconds)
        {
            for (float t = 0f; t < seconds; t += Step) Frame();
        }

        /// <summary>Lets the buggy drop onto its springs and the stick's first-press window pass.</summary>
        public void Settle() => Idle(1.5f);

        public bool Until(Func<bool> condition, float seconds)
        {
            for (float t = 0f; t < seconds; t += Step)
            {
                if (condition()) return true;
                Frame();
            }
            return condition();
        }

        public void Dispose()
        {
            var p = Car.Node.Position;
            var q = Car.Node.Rotation;
            Fold(p.X); Fold(p.Y); Fold(p.Z);
            Fold(q.X); Fold(q.Y); Fold(q.Z); Fold(q.W);
            _engine.Dispose();
        }

        private static void Fold(float f)
        {
            _poseHash ^= BitConverter.SingleToUInt32Bits(f);
            _poseHash *= 1099511628211UL;
        }
    }

    /// <summary>A flat street-tagged terrain, 6 km square, and a 25° ramp onto a plateau.</summary>
    private static void Ground()
    {
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(6000f, 50f, 6000f) };
        var terrain = new Node("Flat") { Tag = GroundKinds.Street, Position = new Vector3(-3000f, 0f, -3000f) };
        terrain.Add<Mudlark.Engine.Terrain>().TerrainData = data;
        terrain.Add<TerrainCollider>();

        var rad = RampAngle * MathExtF.RadiansPerDegree;
        var rotation = MathExtF.FromEuler(-RampAngle, 0f, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        const float thickness = 1f;
        var ramp = new Node("Ramp") { Tag = GroundKinds.Street, Rotation = rotation };
        ramp.Position = RampFoot + fwd * (RampLength * 0.5f) - up * (thickness * 0.5f);
        ramp.Add<BoxCollider>().Size = new Vector3(14f, thickness, RampLength);

        float top = RampLength * MathF.Sin(rad);
        float edge = RampFoot.Z + RampLength * MathF.Cos(rad);
        var plateau = new Node("Plateau") { Tag = GroundKinds.Street, Position = new Vector3(RampFoot.X, top * 0.5f, edge + 20f) };
        plateau.Add<BoxCollider>().Size = new Vector3(14f, top, 40f);
    }
}
