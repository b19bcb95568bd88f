using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>
/// What stands along the route besides the beacons' masts: a turning ring of lights, a number sign, a swaying
/// flag and a signal gate at every checkpoint; rocks; a wind turbine; sheep and spectators on walkable ground.
/// </summary>
internal static class RouteDressing
{
    private static readonly Material RingLight = new("ring light", new Color(1f, 0.95f, 0.7f), lit: false);
    private static readonly Material Digits = new("sign digits", new Color(1f, 0.86f, 0.25f), lit: false) { Fog = false };
    private static readonly Material SignPlate = new("sign plate", new Color(0.1f, 0.1f, 0.12f));
    private static readonly Material Flag = new("flag", new Color(0.85f, 0.15f, 0.12f));
    private static readonly Material Post = new("post", new Color(0.3f, 0.3f, 0.32f));
    private static readonly Material Stripes = new("barrier", new Color(0.95f, 0.85f, 0.2f));
    private static readonly Material SignalStop = new("signal stop", new Color(0.8f, 0.12f, 0.1f), lit: false);
    private static readonly Material SignalGo = new("signal go", new Color(0.2f, 0.95f, 0.3f), lit: false);
    private static readonly Material SignalOff = new("signal off", new Color(0.25f, 0.25f, 0.25f));
    private static readonly Material Rock = new("rock", new Color(0.48f, 0.46f, 0.43f));
    private static readonly Quaternion BarrierDown = Quaternion.Identity;
    private static readonly Quaternion BarrierUp = MathExtF.FromEuler(0f, 0f, -80f);

    private const float LampHeight = 25.5f;

    private static readonly Mesh RingLightsMesh = RingLights();

    private static Mesh RingLights()
    {
        var bulb = Primitives.Sphere(0.45f, 8, 6);
        var joiner = new MeshJoiner();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            joiner.Add(bulb, new Vector3(MathF.Sin(a) * 9f, 0f, MathF.Cos(a) * 9f), Color.White);
        }
        return joiner.Build("Ring Lights");
    }

    /// <summary>The props of one checkpoint; the beacon's changes switch its gate and set off its burst.</summary>
    public static void Checkpoint(Node checkpoint, CheckpointBeacon beacon, int index)
    {
        RingOfLights(checkpoint);

        var number = new Node("Number", checkpoint) { LocalPosition = new Vector3(0f, LampHeight + 6f, 0f) };
        number.Add<FaceCamera>().target = NumberSign.Build(number, index + 1, Digits, SignPlate);
        // The sign bobs gently over the lamp, each at its own moment of the swing.
        var bob = number.Add<Oscillator>();
        bob.amplitudeY = 0.35f;
        bob.frequencyY = 0.4f;
        bob.timeOffsetY = index * 0.9f;

        SwayingFlag(checkpoint);

        var toggle = SignalGate(checkpoint);
        beacon.becameCurrent.AddHandler(toggle.CallNextToggleableAction);
        beacon.passedBy.AddHandler(toggle.CallOffActionIfOn);
        var burst = PassBurst(checkpoint);
        beacon.passedBy.AddHandler(() => burst.SetActivation(true));
        // Once the burst has died away and switched itself off, the passed checkpoint's number goes out.
        burst.Add<WhenDisabled>().disabled.AddHandler(() => number.SetActivation(false));
    }

    /// <summary>Lights riding the ground ring, turning slowly about the world's vertical.</summary>
    private static void RingOfLights(Node checkpoint)
    {
        var ring = new Node("Ring Lights", checkpoint) { LocalPosition = new Vector3(0f, 0.9f, 0f) };
        ring.Add<Rotator>().rotationSpeed = new Vector3(0f, 30f, 0f);
        var drawer = ring.Add<MeshDrawer>();
        drawer.Mesh = RingLightsMesh;
        drawer.Material = RingLight;
    }

    /// <summary>A flag on the mast that sways in the wind; each starts at its own moment so no two sway together.</summary>
    private static void SwayingFlag(Node checkpoint)
    {
        var pivot = new Node("Flag", checkpoint) { LocalPosition = new Vector3(0.6f, 21f, 0f) };
        var cloth = new Node("Cloth", pivot) { LocalPosition = new Vector3(1.6f, 0f, 0f) }.Add<MeshDrawer>();
        cloth.Mesh = Primitives.Box(new Vector3(3.2f, 1.9f, 0.06f));
        cloth.Material = Flag;
        var animator = pivot.Add<Animator>();
        animator.SolvesGoals = false;
        animator.AddState(new AnimationState("Sway", 2.4f, loop: true)
        {
            Sample = (a, t) => a.Node.LocalRotation = MathExtF.FromEuler(0f, 28f * MathF.Sin(t / 2.4f * MathF.Tau), 4f * MathF.Sin(t / 1.2f * MathF.Tau)),
        });
        animator.DefaultState = "Sway";
        animator.Enabled = false;
        var offset = pivot.Add<AnimStartOffset>();
        offset.minSec = 0f;
        offset.maxSec = 2.4f;
    }

    /// <summary>
    /// A signal post with a barrier beside the ring. The toggle's on side lights the go lamp, whose enabling lifts
    /// the barrier a moment later; the off side (checkpoint passed) puts the lamp out and lowers the barrier.
    /// </summary>
    private static ToggleAction SignalGate(Node checkpoint)
    {
        var gate = new Node("Signal Gate", checkpoint) { LocalPosition = new Vector3(11.5f, 0f, 0f) };
        Box(gate, "Post", new Vector3(0.3f, 2.8f, 0.3f), new Vector3(0f, 1.4f, 0f), Post);
        var lamp = new Node("Lamp", gate) { LocalPosition = new Vector3(0f, 3f, 0f) }.Add<MeshDrawer>();
        lamp.Mesh = Primitives.Sphere(0.3f, 10, 8);
        lamp.Material = SignalStop;
        var barrier = new Node("Barrier", gate) { LocalPosition = new Vector3(0f, 1.2f, 0f) };
        Box(barrier, "Arm", new Vector3(6f, 0.22f, 0.22f), new Vector3(-3.1f, 0f, 0f), Stripes);

        var go = new Node("Go", gate) { LocalPosition = new Vector3(0f, 3f, 0f) };
        var glow = new Node("Glow", go).Add<MeshDrawer>();
        glow.Mesh = Primitives.Sphere(0.42f, 10, 8);
        glow.Material = SignalGo;
        var lift = go.Add<WhenEnabled>();
        lift.delayTime = 0.4f;
        lift.enable.AddHandler(() => barrier.LocalRotation = BarrierUp);
        go.SetActivation(false);

        var toggle = gate.Add<ToggleAction>();
        toggle.toggleOn = true;
        toggle.onEvents.AddHandler(() => go.SetActivation(true));
        toggle.offEvents.AddHandler(() =>
        {
            go.SetActivation(false);
            lamp.Material = SignalOff;
            barrier.LocalRotation = BarrierDown;
        });
        return toggle;
    }

    /// <summary>A gold burst of sparks from the lamp, played when switched on; it switches itself off after two seconds.</summary>
    private static Node PassBurst(Node checkpoint)
    {
        var root = new Node("Pass Burst", checkpoint) { LocalPosition = new Vector3(0f, LampHeight, 0f) };
        var ps = root.Add<ParticleSystem>();
        ps.Base.Color = new Color(1f, 0.85f, 0.25f);
        ps.Base.Lifetime = 1.4f;
        ps.Base.Speed = 9f;
        ps.Base.Size = 0.9f;
        ps.Base.Variation = 0.4f;
        ps.Base.GravityScale = 0.4f;
        ps.Base.MaxParticles = 90;
        ps.Base.Space = ParticleSpace.World;
        ps.Base.Loops = false;
        ps.Base.Duration = 1f;
        ps.Emission.PerSecond = 0f;
        ps.Emission.Bursts = [new ParticleBurst(0f, 80)];
        ps.Shape.Kind = EmitterShape.Sphere;
        ps.Shape.Radius = 1.5f;
        ps.ColorFade.Enabled = true;
        ps.ColorFade.Start = new Color(1f, 0.95f, 0.6f);
        ps.ColorFade.End = new Color(1f, 0.4f, 0.1f, 0f);
        root.Add<DisableTimed>().disableAfterSeconds = 2f;
        root.SetActivation(false);
        return root;
    }

    /// <summary>A wind turbine off to the side of the first leg, seen from the start, its rotor turning about its own axis.</summary>
    public static void WindTurbine(TerrainSurface terrain, LevelPlan plan)
    {
        var leg = Vector2.Normalize(plan.CheckPoints[0] - plan.Start);
        var at = plan.Start + leg * 60f + new Vector2(leg.Y, -leg.X) * 55f;
        var turbine = new Node("Wind Turbine") { Position = OnGround(terrain, at, 0f), Rotation = MathExtF.FromEuler(0f, -60f, 0f) };
        var tower = new Node("Tower", turbine) { LocalPosition = new Vector3(0f, 17f, 0f) };
        var towerDrawer = tower.Add<MeshDrawer>();
        towerDrawer.Mesh = Primitives.Cylinder(0.9f, 34f, 10);
        towerDrawer.Material = new Material("turbine", new Color(0.92f, 0.93f, 0.95f));
        // Seen from far off with its foot behind a hill: bounds to the sky keep the tower from being culled by its base.
        tower.Add<MeshBounds>();
        var collider = tower.Add<CapsuleCollider>();
        collider.Radius = 1f;
        collider.Height = 34f;
        Box(turbine, "Nacelle", new Vector3(1.8f, 1.8f, 4f), new Vector3(0f, 34.5f, 0.4f), towerDrawer.Material);
        var rotor = new Node("Rotor", turbine) { LocalPosition = new Vector3(0f, 34.5f, -1.9f) };
        var spin = rotor.Add<Rotator>();
        spin.rotationSpeed = new Vector3(0f, 0f, 40f);
        spin.rotationSpace = CoordinateSpace.Local;
        for (int i = 0; i < 3; i++)
        {
            var blade = new Node("Blade", rotor) { LocalRotation = MathExtF.FromEuler(0f, 0f, i * 120f) };
            Box(blade, "Blade Surface", new Vector3(1.1f, 13f, 0.25f), new Vector3(0f, 7f, 0f), towerDrawer.Material);
        }
    }

    /// <summary>Rocks of a few shapes and turns scattered beside the route, clear of the track and the mud.</summary>
    public static void Rocks(TerrainSurface terrain, LevelPlan plan)
    {
        Mesh[] shapes = [RockShape(1), RockShape(2), RockShape(3)];
        Vector3[] turns = [new(0f, 0f, 0f), new(0f, 95f, 0f), new(0f, 190f, 8f), new(6f, 280f, 0f)];
        var points = plan.Route();
        uint n = 0;
        for (int s = 0; s + 1 < points.Count; s++)
        {
            var a = points[s];
            var b = points[s + 1];
            var side = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            for (float d = 20f; d < Vector2.Distance(a, b) - 20f; d += 28f)
            {
                uint h = ++n * 2654435761u;
                float off = (12f + (h & 0xFF) / 255f * 14f) * ((h >> 8 & 1) == 0 ? -1f : 1f);
                var p = Vector2.Lerp(a, b, d / Vector2.Distance(a, b)) + side * off;
                if (!Clear(terrain, p)) continue;
                float size = 0.6f + (h >> 16 & 0xFF) / 255f * 0.9f;
                var rock = new Node("Rock") { Position = OnGround(terrain, p, -0.15f * size), LocalScale = new Vector3(size) };
                // The turn is drawn from the shared generator, wherever it stands as the level starts: it goes on the
                // look alone, so the ball the wheels meet stands the same on every run and in every replay of the map.
                var look = new Node("Rock Shape", rock);
                look.Add<MeshDrawer>().Material = Rock;
                var switcher = look.Add<MeshSwitcher>();
                switcher.meshes = shapes;
                switcher.useRandomRot = true;
                switcher.randomRotations = turns;
                rock.Add<SphereCollider>().Radius = 0.8f;
            }
        }
    }

    /// <summary>Off the carved track and out of the mud, where a rock would block the way or sink from sight.</summary>
    private static bool Clear(TerrainSurface terrain, Vector2 p)
    {
        var data = terrain.TerrainData!;
        var corner = terrain.Node.Position;
        float u = (p.X - corner.X) / data.Size.X, v = (p.Y - corner.Z) / data.Size.Z;
        if (u < 0f || u > 1f || v < 0f || v > 1f) return false;
        return data.GetAlphamapWeight(u, v, GroundLayers.Track) < 0.2f && data.GetAlphamapWeight(u, v, GroundLayers.Mud) < 0.2f;
    }

    private static Vector3 OnGround(TerrainSurface terrain, Vector2 p, float above)
    {
        var at = new Vector3(p.X, 0f, p.Y);
        return at with { Y = terrain.Node.Position.Y + terrain.HeightAt(at) + above };
    }

    /// <summary>A lumpy, flat-bottomed ball: each vertex pushed in or out by a hash of its direction.</summary>
    private static Mesh RockShape(int seed)
    {
        var mesh = Primitives.Sphere(1f, 10, 8);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var d = v[i];
            uint h = (uint)(MathF.Round(d.X * 50f) * 73856093f) ^ (uint)(MathF.Round(d.Y * 50f) * 19349663f) ^ (uint)(MathF.Round(d.Z * 50f) * 83492791f) ^ (uint)seed * 2654435761u;
            float k = 0.75f + (h % 1000) / 1000f * 0.4f;
            v[i] = new Vector3(d.X * k, MathF.Max(d.Y * k * 0.7f, -0.35f), d.Z * k * (0.85f + seed * 0.08f));
        }
        mesh.Name = "Rock " + seed;
        mesh.ComputeNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Sheep grazing on the open ground beside some legs of the route, spectators near some checkpoints.</summary>
    public static void Herds(IReadOnlyList<Node> checkPoints, int levelSeed)
    {
        var sheep = HerdTemplates.Sheep();
        Color[] shirts = [new(0.85f, 0.2f, 0.15f), new(0.2f, 0.4f, 0.85f), new(0.95f, 0.75f, 0.15f), new(0.25f, 0.65f, 0.3f)];
        var spectators = Array.ConvertAll(shirts, HerdTemplates.Spectator);
        for (int i = 0; i < checkPoints.Count; i++)
        {
            var cp = checkPoints[i].Position;
            var next = i + 1 < checkPoints.Count ? checkPoints[i + 1].Position : cp + Vector3.UnitZ;
            var away = Vector3.Normalize(new Vector3(cp.X - next.X, 0f, cp.Z - next.Z));
            if (i % 2 == 0)
            {
                // Spectators stand in a loose crowd behind the beacon, watching it.
                var crowd = new Node("Spectators") { Position = cp + away * 32f, LocalScale = new Vector3(9f, 1f, 9f) };
                crowd.Add<RandomPositionRange>();
                var herd = crowd.Add<Herd>();
                herd.member = spectators[i / 2 % spectators.Length];
                herd.count = 10;
                herd.faceTowards = checkPoints[i];
                herd.seed = unchecked(levelSeed * 31 + i);
            }
            else
            {
                var side = new Vector3(away.Z, 0f, -away.X);
                var flock = new Node("Sheep") { Position = cp + side * 60f, Rotation = MathExtF.LookAlong(away), LocalScale = new Vector3(14f, 1f, 9f) };
                flock.Add<RandomPositionRange>().useBox = true;
                var herd = flock.Add<Herd>();
                herd.member = sheep;
                herd.count = 8;
                herd.seed = unchecked(levelSeed * 31 + i);
            }
        }
    }

    private static void Box(Node parent, string name, Vector3 size, Vector3 at, Material material)
    {
        var r = new Node(name, parent) { LocalPosition = at }.Add<MeshDrawer>();
        r.Mesh = Primitives.Box(size);
        r.Material = material;
    }
}
