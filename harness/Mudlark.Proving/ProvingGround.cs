using System.Globalization;
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;
using Mudlark.Game.Vehicle;
using QuarnLibrary;

namespace Mudlark.Proving;

/// <summary>
/// Scripted manoeuvres on flat dirt with a street strip, a mud strip and a ramp onto a plateau, driven headless
/// through the on-screen stick by a scripted finger, one fresh engine per manoeuvre. The dirt is the level's
/// off-road ground, which carries the grass tag.
/// </summary>
public static class ProvingGround
{
    private const float Step = 0.02f;
    private const float RampAngle = 25f;
    internal const float RampLength = 24f;
    private const float StripHalfWidth = 10f;
    private const float StripHalfLength = 2950f;
    internal static readonly Vector3 RampFoot = new(-300f, 0f, 0f);
    internal static readonly Vector3 FlatStart = new(0f, 0f, -2800f);
    internal static readonly Vector3 StreetStart = new(200f, 0f, -2800f);
    internal static readonly Vector3 MudStart = new(-150f, 0f, -2800f);
    /// <summary>How far the strips stand above the dirt, so that wheel rays meet them.</summary>
    private const float Proud = 0.05f;

    /// <param name="trace">Receives one line per 0.5 s of every run, for tuning.</param>
    /// <param name="buggy">Makes the vehicle to try; the buggy template when none.</param>
    public static ProvingGroundFigures Run(TextWriter? trace = null, Func<Template>? buggy = null)
    {
        _buggy = buggy ?? BuggyTemplate.Create;
        _poseHash = FnvOffset;
        var launch = Launch(trace);
        float brake = Brake(trace), turn = TurnRadius(trace);
        bool climbs = Climb(RampAngle, trace);
        float creep = RestCreep(trace);
        float steepest = SteepestClimb(trace);
        float roll60 = RollAt60(trace);
        float spread = CruiseSpread(trace);
        float mud = MudTopSpeed(trace);
        var si = VehicleTrials.Run(trace, launch.Accel100, launch.TopKmh);
        float nudge = TapNudge(trace);
        return new ProvingGroundFigures(launch.Accel, launch.Top, brake, turn, climbs, creep, launch.Roll,
            steepest, roll60, launch.Spin, launch.Upshifts, spread, launch.PitchRises, mud, si, nudge,
            _poseHash.ToString("x16", CultureInfo.InvariantCulture));
    }

    [ThreadStatic] private static Func<Template>? _buggy;
    [ThreadStatic] private static ulong _poseHash;
    private const ulong FnvOffset = 1469598103934665603UL;

    private readonly record struct LaunchFigures(float Accel, float Top, float Roll, float Spin, float Upshifts, bool PitchRises, float Accel100, float TopKmh);

    /// <summary>
    /// Full throttle from rest on dirt: time to 60, the best speed within 60 s, how long the wheels spin, the
    /// gear changes and the engine note on the way; then full lock at that speed.
    /// </summary>
    private static LaunchFigures Launch(TextWriter? trace)
    {
        using var run = new Trial("launch", FlatStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        float accel = float.NaN, top = 0f, spin = 0f, accel100 = float.NaN;
        var note = new PitchByGear();
        int upshifts = 0, gear = run.Car.currentGear;
        bool downshift = false;
        for (float t = 0f; t < 60f; t += Step)
        {
            run.Frame();
            if (float.IsNaN(accel) && run.Car.speed >= 60f) accel = t + Step;
            if (float.IsNaN(accel100) && run.Car.speed >= 100f / 3.6f * BuggyControl.SpeedUnitsPerMetrePerSecond) accel100 = t + Step;
            top = MathF.Max(top, run.Car.speed);
            if (run.WheelsSpin) spin += Step;
            int now = run.Car.currentGear;
            if (now > gear) upshifts += now - gear;
            else if (now < gear) downshift = true;
            gear = now;
            note.Add(now, run.Car.carSounds.HighEngine?.Pitch ?? 1f, run.WheelsSpin);
        }
        run.Finger.Hold(new Vector2(1f, 0f));
        float roll = 0f;
        for (float t = 0f; t < 6f; t += Step)
        {
            run.Frame();
            roll = MathF.Max(roll, run.RollDegrees);
        }
        // Hunting spoils the count: a run that shifted down reads as no count at all.
        return new LaunchFigures(accel, top, roll, spin, downshift ? float.NaN : upshifts, note.RisesInEveryGear,
            accel100, top / BuggyControl.SpeedUnitsPerMetrePerSecond * 3.6f);
    }

    /// <summary>
    /// The engine note through the gears: after an up-shift the pitch must fall below the last pitch of the gear
    /// before, and within each forward gear it must climb from its lowest. The engine speed closes a twentieth of
    /// its gap to the wheels' every step, so an up-shift takes the pitch down over the next few tenths of a second:
    /// one step after a shift at 2500 rpm it has fallen by about 40 rpm from first to second and 20 from fourth to
    /// fifth, too little to hear, so the drop is judged at the lowest pitch of the new gear. An up-shift made
    /// while the driven wheels spin owes no drop: the engine follows the spinning wheels, as a real one flares.
    /// </summary>
    internal sealed class PitchByGear
    {
        /// <summary>A pitch change that can be heard: about 100 rpm.</summary>
        private const float Audible = 0.05f;
        private int _gear = -1;
        private float _low, _last;
        /// <summary>The last pitch of the gear before, when this gear came by an up-shift; NaN otherwise.</summary>
        private float _before = float.NaN;
        private bool _ok = true;
        private int _gears;

        public bool RisesInEveryGear => _ok && _gears >= 2 && Close();

        public void Add(int gear, float pitch, bool wheelsSpin = false)
        {
            if (gear != _gear)
            {
                if (_gear >= 1 && !Close()) _ok = false;
                _before = _gear >= 1 && gear > _gear && !wheelsSpin ? _last : float.NaN;
                _gear = gear;
                _low = pitch;
                if (gear >= 1) _gears++;
            }
            _low = MathF.Min(_low, pitch);
            _last = pitch;
        }

        private bool Close() => _gear < 1 || (_last - _low >= Audible && (float.IsNaN(_before) || _before - _low >= Audible));
    }

    /// <summary>Up to 100 on the street, then the finger lifts: the distance to a standstill.</summary>
    private static float Brake(TextWriter? trace)
    {
        using var run = new Trial("brake", StreetStart, Quaternion.Identity, trace);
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

    /// <summary>
    /// Full right lock and full throttle from rest on dirt: the buggy spirals out as the lock shrinks with speed,
    /// turning at its grip; the mean body roll while it passes 60.
    /// </summary>
    private static float RollAt60(TextWriter? trace)
    {
        using var run = new Trial("roll60", FlatStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(1f, 0f));
        float sum = 0f;
        int n = 0;
        for (float t = 0f; t < 40f && run.Car.speed < 65f; t += Step)
        {
            run.Frame();
            if (run.Car.speed < 55f) continue;
            sum += run.RollDegrees;
            n++;
        }
        return n > 0 ? sum / n : float.NaN;
    }

    /// <summary>
    /// Full throttle along the street for 50 s, then 10 s more: the spread of the engine speed (standard deviation
    /// over the mean).
    /// </summary>
    private static float CruiseSpread(TextWriter? trace)
    {
        using var run = new Trial("cruise", StreetStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        run.Idle(50f);
        double sum = 0, squares = 0;
        int n = 0;
        for (float t = 0f; t < 10f; t += Step)
        {
            run.Frame();
            double rpm = run.Car.motorRPM;
            sum += rpm;
            squares += rpm * rpm;
            n++;
        }
        double mean = sum / n;
        double spread = Math.Sqrt(Math.Max(0, squares / n - mean * mean));
        return mean > 0 ? (float)(spread / mean) : float.NaN;
    }

    /// <summary>Full throttle along the mud strip: the best speed within 40 s.</summary>
    /// <summary>One 150 ms press of the throttle key from rest on dirt, in the pedal scheme: how far the buggy moves.</summary>
    private static float TapNudge(TextWriter? trace)
    {
        using var run = new Trial("tap", FlatStart, Quaternion.Identity, trace, controls: ControlScheme.Pedals);
        run.Settle();
        var from = run.Position;
        run.Input.HoldKey(Key.W);
        run.Idle(0.15f);
        run.Input.ReleaseKey(Key.W);
        run.Idle(3f);
        return Planar(run.Position - from);
    }

    private static float MudTopSpeed(TextWriter? trace)
    {
        using var run = new Trial("mud", MudStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        float top = 0f;
        for (float t = 0f; t < 40f; t += Step)
        {
            run.Frame();
            top = MathF.Max(top, run.Car.speed);
        }
        return top;
    }

    /// <summary>The steepest whole-degree dirt slope climbed from rest, by halving between 10° and 70°.</summary>
    private static float SteepestClimb(TextWriter? trace)
    {
        int climbed = 10, failed = 70;
        if (!Climb(climbed, trace)) return float.NaN;
        if (Climb(failed, trace)) return failed;
        while (failed - climbed > 1)
        {
            int mid = (climbed + failed) / 2;
            if (Climb(mid, trace)) climbed = mid;
            else failed = mid;
        }
        return climbed;
    }

    /// <summary>Full throttle from rest at the foot of a dirt ramp: does the buggy reach the plateau?</summary>
    private static bool Climb(float angle, TextWriter? trace)
    {
        using var run = new Trial("climb", RampFoot + new Vector3(0f, 0f, -4f), Quaternion.Identity, trace, rampAngle: angle);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        float top = RampLength * MathF.Sin(angle * MathExtF.RadiansPerDegree);
        float edge = RampFoot.Z + RampLength * MathF.Cos(angle * MathExtF.RadiansPerDegree);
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

    internal static float Planar(Vector3 v) => new Vector2(v.X, v.Z).Length();

    internal static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>One manoeuvre: its own engine, the ground, the buggy and the stick.</summary>
    internal sealed class Trial : IDisposable
    {
        private readonly GameEngine _engine;
        private readonly string _name;
        private readonly TextWriter? _trace;
        private float _nextTrace;

        public Trial(string name, Vector3 at, Quaternion rotation, TextWriter? trace, bool onGround = true, float rampAngle = RampAngle,
            ControlScheme controls = ControlScheme.Stick)
        {
            _name = name;
            _trace = trace;
            _engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
            // The manoeuvres are driven through the stick, and the pedals drive only where a trial says so.
            PlayerSettings.Of(_engine).Controls.TrySet(controls.ToString(), out _);
            var input = new ScriptedInputSource();
            _engine.Input.Source = input;
            BuggyControl? car = null;
            OnscreenJoyStick? stick = null;
            _engine.Scenes.Catalog.Add("ProvingGround", scene =>
            {
                Ground(rampAngle);
                var template = (_buggy ?? BuggyTemplate.Create)();
                bool onStrip = at.X == StreetStart.X || at.X == MudStart.X || at.X == VehicleTrials.PadCentre.X;
                var spawn = onGround ? at + new Vector3(0f, BuggyTemplate.RestHeight + 0.05f + (onStrip ? Proud : 0f), 0f) : at;
                car = template.Spawn(spawn, rotation).Get<BuggyControl>();
                var ui = GameUi.Build(scene);
                stick = ui.FindInSubtree<OnscreenJoyStick>(includeInactive: true);
                stick!.maxMagnitude = TestTrack.StickThrow;
            });
            _engine.Scenes.LoadNow("ProvingGround");
            Car = car!;
            Input = input;
            Finger = new StickFinger(stick!, input);
        }

        public BuggyControl Car { get; }
        public StickFinger Finger { get; }
        public ScriptedInputSource Input { get; }
        public float Time { get; private set; }
        public Vector3 Position => Car.Node.Position;
        public float Heading => MathF.Atan2(Car.Node.Forward.X, Car.Node.Forward.Z);

        /// <summary>How far the body leans sideways, degrees.</summary>
        public float RollDegrees => MathF.Asin(MathExtF.Clamp(MathF.Abs(Car.Node.Right.Y), 0f, 1f)) * MathExtF.DegreesPerRadian;

        /// <summary>The driven wheels' rims run more than 30 % faster than the ground passes.</summary>
        public bool WheelsSpin
        {
            get
            {
                float rim = 0f;
                int driven = 0;
                foreach (var w in Car._wheels)
                {
                    if (!w.drive) continue;
                    rim += MathF.Abs(w.collider.Rpm) * MathF.Tau / 60f * w.collider.Radius;
                    driven++;
                }
                if (driven == 0) return false;
                float ground = Car.Node.Get<PhysicsBody>()!.Velocity.Length();
                // A little slack at a standstill, where any creep of the rims would count.
                return rim / driven > ground * 1.3f + 0.1f;
            }
        }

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
                $"{_name} t={Time:0.0} v={Car.speed:0.0} g={Car.currentGear} rpm={Car.motorRPM:0} pitch={Car.carSounds.HighEngine?.Pitch ?? 0f:0.00} slip={Car.slip:0.00} pos=({Position.X:0.0},{Position.Y:0.00},{Position.Z:0.0}) lat={Vector3.Dot(v, Car.Node.Right):0.00} yaw={body.AngularVelocity.Y:0.00} roll={RollDegrees:0.0} pitchdeg={MathF.Asin(MathExtF.Clamp(Car.Node.Forward.Y, -1f, 1f)) * MathExtF.DegreesPerRadian:0.0} st={Car.steer:0.00}"));
            foreach (var w in Car._wheels)
            {
                w.collider.TryGetGroundContact(out var hit);
                sb.Append(string.Create(CultureInfo.InvariantCulture, $" | {w.collider.Rpm:0} c{w.collider.Compression:0.000} N{hit.Load:0} fs{hit.RollSlip:0.0} ss{hit.SideSlip:0.0} m{w.collider.MotorTorque:0} b{w.collider.BrakeTorque:0}"));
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

    /// <summary>
    /// Flat dirt, 6 km square; a street strip and a mud strip along it; a dirt ramp of the given slope onto a plateau.
    /// </summary>
    private static void Ground(float rampAngle)
    {
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(6000f, 50f, 6000f) };
        var terrain = new Node("Flat") { Tag = GroundKinds.Grass, Position = new Vector3(-3000f, 0f, -3000f) };
        terrain.Add<TerrainSurface>().TerrainData = data;
        GroundKinds.Apply(terrain.Add<TerrainCollider>());

        Strip("Street", GroundKinds.Street, StreetStart.X);
        Strip("Mud", GroundKinds.Mud, MudStart.X);
        var pad = new Node("Street Pad") { Tag = GroundKinds.Street, Position = new Vector3(VehicleTrials.PadCentre.X, Proud - 0.25f, VehicleTrials.PadCentre.Z) };
        var padBox = pad.Add<BoxCollider>();
        padBox.Size = new Vector3(VehicleTrials.PadSize, 0.5f, VehicleTrials.PadSize);
        GroundKinds.Apply(padBox);

        var rad = rampAngle * MathExtF.RadiansPerDegree;
        var rotation = MathExtF.FromEuler(-rampAngle, 0f, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        const float thickness = 1f;
        var ramp = new Node("Ramp") { Tag = GroundKinds.Grass, Rotation = rotation };
        ramp.Position = RampFoot + fwd * (RampLength * 0.5f) - up * (thickness * 0.5f);
        var rampBox = ramp.Add<BoxCollider>();
        rampBox.Size = new Vector3(14f, thickness, RampLength);
        GroundKinds.Apply(rampBox);

        float top = RampLength * MathF.Sin(rad);
        float edge = RampFoot.Z + RampLength * MathF.Cos(rad);
        var plateau = new Node("Plateau") { Tag = GroundKinds.Grass, Position = new Vector3(RampFoot.X, top * 0.5f, edge + 20f) };
        var plateauBox = plateau.Add<BoxCollider>();
        plateauBox.Size = new Vector3(14f, top, 40f);
        GroundKinds.Apply(plateauBox);
    }

    private static void Strip(string name, string kind, float x)
    {
        const float thickness = 0.5f;
        var strip = new Node(name) { Tag = kind, Position = new Vector3(x, Proud - thickness * 0.5f, 0f) };
        var box = strip.Add<BoxCollider>();
        box.Size = new Vector3(StripHalfWidth * 2f, thickness, StripHalfLength * 2f);
        GroundKinds.Apply(box);
    }
}
