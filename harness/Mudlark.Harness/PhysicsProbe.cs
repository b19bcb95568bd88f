/*
 * Measures a simulated four-wheel car and returns the figures as one report. Run calls the
 * measurements in turn; each builds its own WheelTestGround, places the car, then loops: set the
 * wheel inputs, advance physics by one 0.02 s step, read pose, velocity or compression. Inputs are
 * set again before each step because the rpm ceiling is judged on the wheel's latest speed. The
 * ground owns a game engine with terrain, trees and car, and makes it current whenever it places
 * or steps the car. It must be disposed so that the engine that was current before becomes current
 * again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Harness;

/// <summary>Figures from the wheel test ground: a 4-wheel box on a 513² heightfield with a 25° ramp and trees.</summary>
public sealed record PhysicsProbeReport
{
    /// <summary>
    /// Mean wheel compression at the end of the drop test divided by the 0.2 m travel, so 0.05 m
    /// reads 0.25 and prints as 25%.
    /// </summary>
    public float SagFraction { get; init; }
    public float SettleSeconds { get; init; }
    public float OvershootFraction { get; init; }
    public float ReboundFraction { get; init; }
    public float FlatDriftMetres { get; init; }
    public float SlopeDriftMetres { get; init; }
    /// <summary>
    /// Time to 60 speed units, which are metres per second times 2.7, so about 22.2 m/s. NaN when
    /// the car does not get there within 20 s.
    /// </summary>
    public float Launch4Seconds { get; init; }
    public float Launch8Seconds { get; init; }
    public float LaunchHighTorqueSeconds { get; init; }
    public float Speed5s4 { get; init; }
    public float Speed5s8 { get; init; }
    public float Brake4Metres { get; init; }
    public float Brake8Metres { get; init; }
    public float TopSpeedUnits { get; init; }
    public double StepMilliseconds { get; init; }
    public double WorstStepMilliseconds { get; init; }
    public double BytesPerStep { get; init; }
    public string PoseChecksum { get; init; } = "";

    public override string ToString()
    {
        // The invariant culture keeps the number format the same on every machine. Apart from the
        // drag, the torques, brake values and durations in the labels are typed text, so change
        // them together with the arguments in Run and the loops behind them.
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine(c, $"settle: sag {SagFraction * 100:F0}% of travel, settled in {SettleSeconds:F2} s, peak {OvershootFraction * 100:F0}% of travel past rest, rebound {ReboundFraction * 100:F0}% of travel past rest");
        sb.AppendLine(c, $"rest drift: flat {FlatDriftMetres * 100:F2} cm in 10 s, 25 deg slope {SlopeDriftMetres * 100:F2} cm in 10 s (brake 1000)");
        sb.AppendLine(c, $"launch 0-60 units, 1500 N m x4: {Launch4Seconds:F2} s (4 sub-steps), {Launch8Seconds:F2} s (8 sub-steps)");
        sb.AppendLine(c, $"launch 0-60 units, 10000 N m x4 below 5500 rpm: {LaunchHighTorqueSeconds:F2} s");
        sb.AppendLine(c, $"speed after 5 s: {Speed5s4:F1} / {Speed5s8:F1} units (4 / 8 sub-steps)");
        sb.AppendLine(c, $"stop from 20 m/s, brake 8000 back + 1000 front: {Brake4Metres:F1} m / {Brake8Metres:F1} m (4 / 8 sub-steps)");
        sb.AppendLine(c, $"top speed, 2850 N m x4, quadratic drag {WheelTestGround.QuadraticDrag}: {TopSpeedUnits:F0} units");
        sb.AppendLine(c, $"physics step, driving through trees: {StepMilliseconds:F3} ms mean, {WorstStepMilliseconds:F3} ms worst, {BytesPerStep:F1} bytes allocated per step");
        sb.Append(c, $"pose checksum after 600 deterministic steps: {PoseChecksum}");
        return sb.ToString();
    }
}

/// <summary>Runs the proving ground headless and measures it. Takes a few seconds.</summary>
public static class PhysicsProbe
{
    private const float Dt = 0.02f;

    public static PhysicsProbeReport Run()
    {
        var (sag, settle, overshoot, rebound) = Settle();
        float flat = RestDrift(onSlope: false);
        float slope = RestDrift(onSlope: true);
        // An infinite ceiling never cuts the torque, as no rpm exceeds it, so this run and the
        // next differ only in sub-steps.
        var (l4, s4, b4) = LaunchAndBrake(4, 1500f, float.PositiveInfinity);
        var (l8, s8, b8) = LaunchAndBrake(8, 1500f, float.PositiveInfinity);
        var (lh, _, _) = LaunchAndBrake(4, 10000f, 5500f);
        float top = TopSpeed();
        var (mean, worst, bytes) = StepCost();
        return new PhysicsProbeReport
        {
            SagFraction = sag, SettleSeconds = settle, OvershootFraction = overshoot, ReboundFraction = rebound,
            FlatDriftMetres = flat, SlopeDriftMetres = slope,
            Launch4Seconds = l4, Launch8Seconds = l8, LaunchHighTorqueSeconds = lh,
            Speed5s4 = s4, Speed5s8 = s8, Brake4Metres = b4, Brake8Metres = b8,
            TopSpeedUnits = top,
            StepMilliseconds = mean, WorstStepMilliseconds = worst, BytesPerStep = bytes,
            PoseChecksum = Checksum(),
        };
    }

    /// <summary>Hex of the car's pose bits after 600 steps of a scripted drive in deterministic mode.</summary>
    public static string Checksum()
    {
        using var g = new WheelTestGround(deterministic: true, trees: 400);
        g.PlaceCar(new Vector3(0f, WheelTestGround.FlatHeight + 0.9f, -30f), Quaternion.Identity);
        ulong hash = 1469598103934665603UL;
        for (int i = 0; i < 600; i++)
        {
            float t = i * Dt;
            // Drives for 6 s, steering between 2 and 5 s, then brakes until the 600 steps end at
            // 12 s. Any change to this script changes the checksum.
            g.Drive(t < 6f ? 1500f : 0f, t < 6f ? 0f : 3000f, t is > 2f and < 5f ? 15f : 0f);
            g.Step();
        }
        var p = g.Car.Node.Position;
        var q = g.Car.Node.Rotation;
        foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
        {
            // Folds in the exact float bits by xor and multiply, in the manner of FNV-1a but a
            // 32-bit word at a time. One changed bit in one value already changes the result, so
            // the text tells equal from unequal, not near from far.
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Drops the car with brakes held, records the mean compression for 4 s, and takes the last
    /// sample as the rest position that the other figures are measured against.
    /// </summary>
    private static (float sag, float settle, float overshoot, float rebound) Settle()
    {
        using var g = new WheelTestGround();
        // Wheels at full extension 0.3 m above the ground.
        g.PlaceCar(new Vector3(0f, WheelTestGround.FlatHeight + WheelTestGround.RestHeightOfOrigin + 0.3f, -30f), Quaternion.Identity);
        var comps = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            g.Drive(0f, 1000f, 0f);
            g.Step();
            comps.Add(g.MeanCompression());
        }
        float final = comps[^1];
        float travel = WheelTestGround.Travel;
        int peakAt = 0;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] > comps[peakAt]) peakAt = i;
        // The rebound is the lowest compression after the peak, set against rest. Starting the
        // search at the peak leaves out the samples from the fall, when the springs were not yet
        // loaded.
        float peak = comps[peakAt], low = peak;
        for (int i = peakAt; i < comps.Count; i++) low = MathF.Min(low, comps[i]);
        int settledAt = comps.Count;
        // Walks back from the end while samples stay within 2% of travel, 0.004 m, of the last
        // one. If sample 59 is the last outside that band, settledAt ends at 60 and the time is
        // 1.2 s. A forward search would stop at the first crossing of the band, while the car may
        // still be bouncing.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (MathF.Abs(comps[i] - final) > 0.02f * travel) break;
            settledAt = i;
        }
        return (final / travel, settledAt * Dt, (peak - final) / travel, MathF.Max(0f, final - low) / travel);
    }

    /// <summary>
    /// Lets the springs settle for 2 s, then returns the straight-line distance between the poses
    /// at the start and end of the next 10 s, not the length of the path.
    /// </summary>
    private static float RestDrift(bool onSlope)
    {
        using var g = new WheelTestGround();
        if (onSlope)
        {
            float z = 70f;
            // At z 70 the car stands 30 m past the ramp's start, where the surface is 10 + 30 tan
            // 25°, about 23.99 m. Dividing the 0.8 m rest height by cos 25° lifts the origin 0.883
            // m vertically, which is 0.8 m measured square to the slope.
            float y = WheelTestGround.FlatHeight + (z - WheelTestGround.RampStart) * MathF.Tan(25f * MathExtF.RadiansPerDegree);
            // A negative angle about X tips the car's +Z end upward, matching a ramp that climbs
            // toward +z.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * MathExtF.RadiansPerDegree);
            g.PlaceCar(new Vector3(0f, y + WheelTestGround.RestHeightOfOrigin / MathF.Cos(25f * MathExtF.RadiansPerDegree), z), rot);
        }
        else g.PlaceCar(new Vector3(0f, WheelTestGround.FlatHeight + WheelTestGround.RestHeightOfOrigin, -30f), Quaternion.Identity);
        for (int i = 0; i < 100; i++) { g.Drive(0f, 1000f, 0f); g.Step(); }
        var start = g.Car.Node.Position;
        for (int i = 0; i < 500; i++) { g.Drive(0f, 1000f, 0f); g.Step(); }
        return Vector3.Distance(start, g.Car.Node.Position);
    }

    /// <summary>
    /// Two tests share one ground: a standing start, then, with the car put back, a stop from 20
    /// m/s.
    /// </summary>
    private static (float launch, float speed5, float brake) LaunchAndBrake(int substeps, float torque, float rpmCeiling)
    {
        using var g = new WheelTestGround(substeps: substeps);
        g.PlaceCar(new Vector3(0f, WheelTestGround.FlatHeight + WheelTestGround.RestHeightOfOrigin, -200f), Quaternion.Identity);
        for (int i = 0; i < 50; i++) { g.Drive(0f, 1000f, 0f); g.Step(); }
        float launch = float.NaN, speed5 = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            g.Drive(torque, 0f, 0f, rpmCeiling);
            g.Step();
            float units = g.Car.Velocity.Length() * 2.7f;
            if (float.IsNaN(launch) && units >= 60f) launch = i * Dt;
            if (i == 250) speed5 = units;
            // Goes on past 60 units until step 250, because the speed at 5 s is wanted too. The
            // limit of 1000 steps ends the run at 20 s for a car that never reaches 60.
            if (!float.IsNaN(launch) && i >= 250) break;
        }
        // From 20 m/s: set the speed, then brake as the vehicle does with the finger off.
        g.PlaceCar(new Vector3(0f, WheelTestGround.FlatHeight + WheelTestGround.RestHeightOfOrigin, -200f), Quaternion.Identity);
        // Half a second without brakes lets the springs take the weight before the speed is set.
        for (int i = 0; i < 25; i++) { g.Drive(0f, 0f, 0f); g.Step(); }
        g.SetSpeed(20f);
        var from = g.Car.Node.Position;
        // Ends at 0.05 m/s rather than at exact zero, or after 20 s, when the distance is what was
        // covered by then.
        for (int i = 0; i < 1000 && g.Car.Velocity.Length() > 0.05f; i++)
        {
            g.DriveSplitBrake(8000f, 1000f);
            g.Step();
        }
        return (launch, speed5, Vector3.Distance(from, g.Car.Node.Position));
    }

    private static float TopSpeed()
    {
        using var g = new WheelTestGround(trees: 0);
        g.PlaceCar(new Vector3(0f, WheelTestGround.FlatHeight + WheelTestGround.RestHeightOfOrigin, -480f), Quaternion.Identity);
        // Set for this run alone; the other measurements leave the body's drag as it comes.
        g.Car.QuadraticDrag = WheelTestGround.QuadraticDrag;
        // The result is the speed after these 30 s, not the highest seen on the way.
        for (int i = 0; i < 1500; i++) { g.Drive(2850f, 0f, 0f, 5500f); g.Step(); }
        return g.Car.Velocity.Length() * 2.7f;
    }

    private static (double mean, double worst, double bytes) StepCost()
    {
        using var g = new WheelTestGround(trees: 2000);
        // The same drive twice: the first warms the code and the library's pools, the second is measured.
        Weave(g, out _, out _, out _);
        Weave(g, out double mean, out double worst, out double bytes);
        return (mean, worst, bytes);
    }

    private static void Weave(WheelTestGround g, out double mean, out double worst, out double bytesPerStep)
    {
        g.PlaceCar(new Vector3(0f, WheelTestGround.FlatHeight + WheelTestGround.RestHeightOfOrigin, -400f), Quaternion.Identity);
        // Two seconds of run-up stay out of the figures. The 600 rpm ceiling is a rim speed of
        // about 25 m/s on a 0.4 m wheel.
        for (int i = 0; i < 100; i++) { g.Drive(3000f, 0f, 0f, 600f); g.Step(); }
        const int n = 500;
        double total = 0;
        worst = 0;
        // The byte count spans the whole loop but only this thread, so allocations on other
        // threads do not show; the stopwatch brackets Step alone.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            // Weave at about 20 m/s, brushing the trees beside the lane.
            g.Drive(3000f, 0f, MathF.Sin(i * 0.05f) * 12f, 600f);
            long t0 = Stopwatch.GetTimestamp();
            g.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)n;
        mean = total / n;
    }
}

/// <summary>
/// The headless test scene: a flat 513² heightfield (2 m cells) with a 25° ramp climbing +z, trees off the lanes,
/// and a 1200 kg 2×1×4 box on four wheels set as the buggy sets them.
/// </summary>
public sealed class WheelTestGround : IDisposable
{
    public const float FlatHeight = 10f;
    public const float RampStart = 40f;
    public const float RampEnd = 100f;
    /// <summary>
    /// Feeds the wheels' suspension, the fractions in Settle, and RestHeightOfOrigin, 0.2 + 0.2 +
    /// 0.4 = 0.8 m, so the start heights follow a change here.
    /// </summary>
    public const float Travel = 0.2f;
    public const float Radius = 0.4f;
    /// <summary>Height of the car's origin above the ground with the wheels at full extension.</summary>
    public const float RestHeightOfOrigin = 0.2f + Travel + Radius;
    public const float QuadraticDrag = 2.5f;

    /// <summary>
    /// The buggy's tyre calibration: its usual stiffness (7 / 1.5) gives the ground's own grip; slip ratio 0.05 and
    /// slip-angle tangent 0.2 per unit of the curves' slip.
    /// </summary>
    public static TyreCalibration Tyres => new()
    {
        RollSlipScale = 0.05f, SideSlipScale = 0.2f, GripPerStiffness = 1.5f / 7f, MaxGrip = 1f,
        LoadSensitivity = 0.05f, SpinMassLimit = 50f,
    };

    private readonly GameEngine _engine;
    /// <summary>
    /// Borrowed, not owned: Dispose makes it current again but does not dispose it. Null when no
    /// engine was current.
    /// </summary>
    private readonly GameEngine? _previous;
    /// <summary>
    /// Front pair at 0 and 1, rear pair at 2 and 3; steering and split braking pick wheels by
    /// index.
    /// </summary>
    private readonly WheelCollider[] _wheels = new WheelCollider[4];

    /// <summary>Gives the tree prototype a look of 92 triangles, so that drawing tests see the trees.</summary>
    public void GiveTreesALook()
    {
        var look = Data.TreePrototypes[0].Template!.Root.Add<MeshDrawer>();
        // The index array is left at zero, so all 92 triangles name vertex 0 and have no area:
        // they can be counted but cover nothing.
        look.Mesh = new Mesh { Vertices = new Vector3[30], Indices = new ushort[92 * 3] };
        look.Material = new Material("Bark", Color.Grey);
        Data.TreePrototypes = Data.TreePrototypes;                          // prototypes re-read
    }

    public WheelTestGround(bool deterministic = false, int substeps = 4, int trees = 2000)
    {
        // Has to be read before the ground's own engine is built and can take its place.
        _previous = GameEngine.CurrentOrNull;
        _engine = new GameEngine(new EngineOptions { Deterministic = deterministic, LogToConsole = false, Seed = 7 });
        Scene = _engine.Scenes.SceneForNewNodes;
        Scene.Physics.SubstepCount = substeps;
        Data = BuildTerrain(trees);
        // Centres the 1024 m square on the world origin. BuildTerrain's height and tree formulas
        // rely on this same 512 m offset.
        var terrainNode = new Node("Terrain") { Position = new Vector3(-512f, 0f, -512f) };
        terrainNode.Add<TerrainSurface>().TerrainData = Data;
        terrainNode.Add<TerrainCollider>();
        terrainNode.Tag = "street";

        var car = new Node("Car");
        var box = car.Add<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        Car = car.Add<PhysicsBody>();
        Car.Mass = 1200f;
        // As 0.8 m is also RestHeightOfOrigin, the centre of mass lies at ground level with the
        // wheels fully extended.
        Car.CenterOfMass = new Vector3(0f, -0.8f, 0f);
        // The mount height of -0.2 is the first term of RestHeightOfOrigin, and the two +z mounts
        // must come first to keep the front wheels at 0 and 1.
        var mounts = new[] { new Vector3(0.9f, -0.2f, 1.4f), new Vector3(-0.9f, -0.2f, 1.4f), new Vector3(0.9f, -0.2f, -1.4f), new Vector3(-0.9f, -0.2f, -1.4f) };
        for (int i = 0; i < 4; i++)
        {
            var wn = new Node("Wheel" + i, car) { LocalPosition = mounts[i] };
            var w = wn.Add<WheelCollider>();
            w.Radius = Radius;
            w.Mass = 1000f;
            w.SuspensionTravel = Travel;
            // The with expressions replace only the named settings and keep the collider's other
            // defaults.
            w.Suspension = w.Suspension with { Stiffness = 25000f, Damping = 1500f };
            w.RollGrip = w.RollGrip with { ExtremumSlip = 2f, AsymptoteSlip = 20f, AsymptoteValue = 5000f, Stiffness = 7f / 1.5f };
            w.SideGrip = w.SideGrip with { AsymptoteSlip = 2f, AsymptoteValue = 7500f, ExtremumSlip = 0.3f, Stiffness = 7f / 1.5f };
            w.Calibration = Tyres;
            _wheels[i] = w;
        }
    }

    public Scene Scene { get; }
    public TerrainData Data { get; }
    public PhysicsBody Car { get; }
    public IReadOnlyList<WheelCollider> Wheels => _wheels;

    private static TerrainData BuildTerrain(int trees)
    {
        var data = new TerrainData { HeightmapResolution = 513, Size = new Vector3(1024f, 100f, 1024f) };
        var h = new float[513, 513];
        float tan = MathF.Tan(25f * MathExtF.RadiansPerDegree);
        for (int r = 0; r < 513; r++)
        {
            float z = r * 2f - 512f;
            // The clamp gives level ground at 10 m up to z 40, the climb, and a level top near 38
            // m from z 100. Heights are stored as fractions of the 100 m size, so 10 m becomes
            // 0.1.
            float y = FlatHeight + Math.Clamp(z - RampStart, 0f, RampEnd - RampStart) * tan;
            for (int c = 0; c < 513; c++) h[r, c] = y / 100f;
        }
        data.SetHeights(0, 0, h);
        var trunk = Template.Build("Tree", root =>
        {
            var cap = root.Add<CapsuleCollider>();
            cap.Radius = 0.3f;
            cap.Height = 6f;
            cap.Center = new Vector3(0f, 3f, 0f);
        });
        data.TreePrototypes = [new TreePrototype { Template = trunk }];
        // The fixed seed repeats the same layout, and trees are drawn one after another, so 400
        // trees are the first 400 of 2000. An added or removed draw moves the trees that follow.
        var rng = new Random(11);
        var list = new TreeInstance[trees];
        for (int i = 0; i < trees; i++)
        {
            // Keep the lanes (|x| < 12 m) clear; trees stand on the flat.
            float x, z;
            // Redraws both coordinates until x is clear of the lane. z stays below 20, short of
            // the ramp at 40, so the flat height fits every tree.
            do { x = (float)rng.NextDouble() * 400f - 200f; z = (float)rng.NextDouble() * 520f - 500f; } while (MathF.Abs(x) < 12f);
            list[i] = new TreeInstance
            {
                Position = new Vector3((x + 512f) / 1024f, FlatHeight / 100f, (z + 512f) / 1024f),
                WidthScale = 1f, HeightScale = 1f, Rotation = (float)rng.NextDouble() * 6.28f,
                Color = new ByteColor(255, 255, 255), LightmapColor = new ByteColor(255, 255, 255),
            };
        }
        data.TreeInstances = list;
        return data;
    }

    public void PlaceCar(Vector3 position, Quaternion rotation)
    {
        _engine.MakeCurrent();
        Car.Node.SetPose(position, rotation);
        Car.Velocity = Vector3.Zero;
        Car.AngularVelocity = Vector3.Zero;
        // Without this, wheels would carry their spin from an earlier run on the same ground into
        // the next.
        foreach (var w in _wheels) w.Omega = 0f;
    }

    public void SetSpeed(float metresPerSecond)
    {
        var fwd = Car.Node.Forward;
        Car.Velocity = fwd * metresPerSecond;
        // Matches the wheels to the road, 20 m/s / 0.4 m = 50 rad/s, so that the run does not
        // begin with sliding tyres.
        foreach (var w in _wheels) w.Omega = metresPerSecond / w.Radius;
    }

    /// <summary>Same torque on all wheels (cut while a wheel spins above the rpm ceiling), same brake, front steer.</summary>
    public void Drive(float motor, float brake, float steer, float rpmCeiling = float.PositiveInfinity)
    {
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            // Judged wheel by wheel and on the absolute speed, so one spinning wheel loses its
            // torque while the others keep theirs, in either direction.
            w.MotorTorque = MathF.Abs(w.Rpm) > rpmCeiling ? 0f : motor;
            w.BrakeTorque = brake;
            w.SteerAngle = i < 2 ? steer : 0f;
        }
    }

    public void DriveSplitBrake(float back, float front)
    {
        for (int i = 0; i < 4; i++)
        {
            _wheels[i].MotorTorque = 0f;
            _wheels[i].BrakeTorque = i < 2 ? front : back;
            _wheels[i].SteerAngle = 0f;
        }
    }

    public float MeanCompression()
    {
        float s = 0f;
        foreach (var w in _wheels) s += w.Compression;
        return s / 4f;
    }

    /// <summary>One physics step of the scene (what the frame loop runs after the physics-step moments).</summary>
    public void Step()
    {
        // Another engine may have become current since the last call.
        _engine.MakeCurrent();
        // Must equal PhysicsProbe's Dt, which turns step counts into seconds.
        Scene.Physics.Step(0.02f);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _previous?.MakeCurrent();
    }
}
