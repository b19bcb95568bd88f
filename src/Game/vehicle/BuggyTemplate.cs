using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The buggy template, built in code: body and colliders, roll cage, seat, four treaded wheels on moving axles,
/// shock absorbers, the steering wheel, a driver holding it, lamps, exhausts, sounds, effects, camera view
/// points, the checkpoint tracker and the dashboard.
/// Local frame: +z forward, +x right, y = 0 at the origin, the wheel centres <see cref="WheelMount"/> below it
/// with the suspension fully compressed. Its numbers are <see cref="BuggyTuning"/>'s.
/// </summary>
public static class BuggyTemplate
{
    public const string Name = "Buggy";

    /// <summary>Height of the floor below the origin.</summary>
    public const float Ride = -0.7f;

    /// <summary>
    /// Height of the wheel centres with the suspension fully compressed. At rest on its springs the wheels hang
    /// 0.28 m lower, so the origin rides about 1.25 m up and the centre of mass, 0.8 below it, about 0.45 m above
    /// the ground; at full compression the tyres' tops meet the fenders and the hull still clears the ground.
    /// </summary>
    public const float WheelMount = -0.57f;

    /// <summary>Origin above flat ground with the buggy at rest on its springs (a little high: it drops onto them).</summary>
    public const float RestHeight = 1.26f;
    public const float TrackHalfWidth = 1.0f;
    /// <summary>
    /// The axles sit a little forward of the centre of mass, so the back wheels carry 55 % of the weight. The back
    /// wheels are the only ones braking with the finger off and want the weight; the centre coupling brings the
    /// front axle in.
    /// </summary>
    public const float FrontAxleZ = 1.54f;
    public const float BackAxleZ = -1.26f;

    public static Template Create() => Template.Build(Name, root => new Builder(root).Build());

    private sealed class Builder(Node root)
    {
        private readonly Material _paint = new("buggy paint", new Color(0.93f, 0.42f, 0.1f));
        private readonly Material _frame = new("buggy frame", new Color(0.16f, 0.17f, 0.19f));
        private readonly Material _metal = new("buggy metal", new Color(0.68f, 0.7f, 0.72f));
        private readonly Material _rubber = new("buggy tyre", new Color(0.09f, 0.09f, 0.1f));
        private readonly Material _seat = new("buggy seat", new Color(0.12f, 0.12f, 0.14f));
        /// <summary>Parts baked together carry their colours in the mesh.</summary>
        private readonly Material _baked = new("buggy", Color.White);
        private static readonly Color Suit = new(0.16f, 0.33f, 0.72f);
        private static readonly Color Skin = new(0.86f, 0.66f, 0.52f);
        private static readonly Color HelmetShell = new(0.95f, 0.95f, 0.92f);
        private readonly Material _spring = new("shock spring", new Color(0.85f, 0.72f, 0.1f));
        private readonly Material _arrow = new("tracker arrow", new Color(1f, 0.85f, 0.1f), lit: false);
        private readonly Material _brakeLamp = new("brake lamp", new Color(0.9f, 0.05f, 0.04f), lit: false);
        private readonly Material _reverseLamp = new("reverse lamp", new Color(0.95f, 0.95f, 0.9f), lit: false);
        private readonly Material _headLamp = new("head lamp", new Color(1f, 0.97f, 0.8f), lit: false);

        private readonly BuggyControl _car = WithPedals(root).Add<BuggyControl>();
        /// <summary>Body, cage, seat, driver and fittings, drawn from the floor up.</summary>
        private readonly Node _chassis = new("Chassis", root) { LocalPosition = new Vector3(0f, Ride, 0f) };

        /// <summary>
        /// The pedals come first on the node: components step in the order they were added, and the pedals write
        /// the input of the drive step.
        /// </summary>
        private static Node WithPedals(Node root)
        {
            root.Add<PedalDriver>();
            return root;
        }

        public void Build()
        {
            var body = root.Add<PhysicsBody>();
            BuggyTuning.Apply(_car, body);
            // The player's buggy: the field's default is off, the template switches it on.
            _car.activeControl = true;
            _car.carSetting.hitGround = GroundKinds.Create();

            Body();
            Cage();
            Seat();
            var steering = SteeringWheel();
            Driver(steering);
            Wheels();
            Lamps();
            Exhausts();
            Sounds();
            Effects();
            Views();
            Tracker();
            BuggyDashboard.Build(root, _car);
            MergeRigidParts();
        }

        /// <summary>
        /// Parts that never move against the node they hang on are baked into one mesh per node, their plain colours
        /// into its vertex colours: the buggy is made of some eighty small parts, and each would be a draw call of its
        /// own, and another in the shadow map.
        /// </summary>
        private void MergeRigidParts()
        {
            Material[] plain = [_frame, _paint, _metal, _rubber, _seat, _spring];
            MergeParts(_chassis, plain);
            MergeParts(_chassis.Find("Roll Cage")!, plain);
            MergeParts(_chassis.Find("Seat")!, plain);
            MergeParts(_car.carSetting.carSteer!, plain);
            var w = _car.carWheels.wheels;
            foreach (var wheel in (Node[])[w.frontRight!, w.frontLeft!, w.backRight!, w.backLeft!]) MergeParts(wheel, plain);
            foreach (var beam in (string[])["Front Axle Beam", "Back Axle Beam"]) MergeParts(root.Find(beam)!, plain);
            foreach (var shock in root.Get<Spring>()!.SpringsObject)
            {
                MergeParts(shock.SpringUp!, plain);
                // Thin, and inside the wheel's own shadow: drawing them into the map buys nothing a player sees.
                CastNoShadow(shock.SpringUp!);
                CastNoShadow(shock.SpringDown!);
            }
        }

        private static void CastNoShadow(Node node)
        {
            foreach (var drawer in node.FindAllInSubtree<MeshDrawer>(includeInactive: true)) drawer.Shadows = ShadowCasting.Off;
        }

        /// <summary>Bakes a node's direct parts (a mesh and nothing else) of the given materials into one part at the node's own pose.</summary>
        private void MergeParts(Node group, Material[] materials)
        {
            var parts = new List<(Mesh, Matrix4x4, Color)>();
            var nodes = new List<Node>();
            foreach (var child in group.Children)
            {
                if (child.Children.Count > 0 || child.Components.Count != 1) continue;
                if (child.Get<MeshDrawer>() is not { Mesh: { } mesh } drawer || Array.IndexOf(materials, drawer.Material) < 0) continue;
                parts.Add((mesh, child.LocalMatrix, drawer.Material!.Color));
                nodes.Add(child);
            }
            if (parts.Count < 2 || MeshCombiner.Combine(parts, group.Name) is not { } merged) return;
            foreach (var n in nodes) n.SetParent(null, keepWorldPose: false);
            var r = new Node("Parts", group).Add<MeshDrawer>();
            r.Mesh = merged;
            r.Material = _baked;
        }

        // ---- body ----

        private void Body()
        {
            var hull = new Node("Hull", _chassis) { LocalPosition = new Vector3(0f, 0.2f, 0.05f) };
            var box = hull.Add<BoxCollider>();
            box.Size = new Vector3(1.6f, 0.6f, 3.6f);
            var cage = new Node("Cage Hull", _chassis) { LocalPosition = new Vector3(0f, 0.95f, -0.1f) };
            cage.Add<BoxCollider>().Size = new Vector3(1.35f, 0.9f, 1.4f);

            Part(_chassis, "Floor Pan", Primitives.Box(new Vector3(1.4f, 0.1f, 3.3f)), _frame, new Vector3(0f, -0.05f, 0f));
            Part(_chassis, "Left Pod", Primitives.Box(new Vector3(0.3f, 0.35f, 1.7f)), _paint, new Vector3(-0.62f, 0.15f, -0.05f));
            Part(_chassis, "Right Pod", Primitives.Box(new Vector3(0.3f, 0.35f, 1.7f)), _paint, new Vector3(0.62f, 0.15f, -0.05f));
            Part(_chassis, "Nose", Primitives.Box(new Vector3(1.2f, 0.3f, 0.9f)), _paint, new Vector3(0f, 0.2f, 1.45f), new Vector3(-12f, 0f, 0f));
            Part(_chassis, "Bumper", Primitives.Box(new Vector3(1.5f, 0.12f, 0.12f)), _frame, new Vector3(0f, 0.05f, 1.95f));
            Part(_chassis, "Dash", Primitives.Box(new Vector3(1.1f, 0.25f, 0.25f)), _frame, new Vector3(0f, 0.5f, 0.75f), new Vector3(-20f, 0f, 0f));
            Part(_chassis, "Engine", Primitives.Box(new Vector3(0.9f, 0.45f, 0.7f)), _metal, new Vector3(0f, 0.28f, -1.05f));
            Part(_chassis, "Engine Cover", Primitives.Box(new Vector3(1.0f, 0.08f, 0.8f)), _paint, new Vector3(0f, 0.55f, -1.05f));
            Part(_chassis, "Rear Bar", Primitives.Box(new Vector3(1.5f, 0.12f, 0.12f)), _frame, new Vector3(0f, 0.2f, -1.75f));
            Part(_chassis, "Front Fender L", Primitives.Box(new Vector3(0.42f, 0.05f, 0.95f)), _paint, new Vector3(-TrackHalfWidth, 0.55f, FrontAxleZ));
            Part(_chassis, "Front Fender R", Primitives.Box(new Vector3(0.42f, 0.05f, 0.95f)), _paint, new Vector3(TrackHalfWidth, 0.55f, FrontAxleZ));
            Part(_chassis, "Back Fender L", Primitives.Box(new Vector3(0.42f, 0.05f, 0.95f)), _paint, new Vector3(-TrackHalfWidth, 0.55f, BackAxleZ));
            Part(_chassis, "Back Fender R", Primitives.Box(new Vector3(0.42f, 0.05f, 0.95f)), _paint, new Vector3(TrackHalfWidth, 0.55f, BackAxleZ));
        }

        private void Cage()
        {
            const float r = 0.035f;
            var cage = new Node("Roll Cage", _chassis);
            foreach (float x in (ReadOnlySpan<float>)[-0.6f, 0.6f])
            {
                Tube(cage, "Main Hoop Post", new Vector3(x, 0.05f, -0.55f), new Vector3(x * 0.9f, 1.45f, -0.5f), r, _frame);
                Tube(cage, "A Pillar", new Vector3(x, 0.3f, 0.85f), new Vector3(x * 0.9f, 1.45f, 0.3f), r, _frame);
                Tube(cage, "Roof Rail", new Vector3(x * 0.9f, 1.45f, -0.5f), new Vector3(x * 0.9f, 1.45f, 0.3f), r, _frame);
                Tube(cage, "Back Stay", new Vector3(x * 0.9f, 1.4f, -0.55f), new Vector3(x, 0.35f, -1.5f), r, _frame);
                Tube(cage, "Side Bar", new Vector3(x, 0.6f, -0.55f), new Vector3(x, 0.55f, 0.8f), r, _frame);
            }
            Tube(cage, "Roof Front", new Vector3(-0.54f, 1.45f, 0.3f), new Vector3(0.54f, 1.45f, 0.3f), r, _frame);
            Tube(cage, "Roof Back", new Vector3(-0.54f, 1.45f, -0.5f), new Vector3(0.54f, 1.45f, -0.5f), r, _frame);
            Tube(cage, "Hoop Cross", new Vector3(-0.57f, 0.9f, -0.53f), new Vector3(0.57f, 1.4f, -0.52f), r, _frame);
            Tube(cage, "Roof Diagonal", new Vector3(-0.54f, 1.45f, -0.5f), new Vector3(0.54f, 1.45f, 0.3f), r, _frame);
        }

        private void Seat()
        {
            var seat = new Node("Seat", _chassis) { LocalPosition = new Vector3(0f, 0.08f, -0.25f) };
            Part(seat, "Seat Base", Primitives.Box(new Vector3(0.55f, 0.12f, 0.5f)), _seat, Vector3.Zero);
            Part(seat, "Seat Back", Primitives.Box(new Vector3(0.55f, 0.75f, 0.1f)), _seat, new Vector3(0f, 0.4f, -0.25f), new Vector3(-12f, 0f, 0f));
            Part(seat, "Head Rest", Primitives.Box(new Vector3(0.3f, 0.2f, 0.1f)), _seat, new Vector3(0f, 0.9f, -0.35f), new Vector3(-12f, 0f, 0f));
        }

        /// <summary>The steering wheel turns about its local z axis, the column, which leans toward the driver.</summary>
        private Node SteeringWheel()
        {
            var steer = new Node("Steering Wheel", _chassis)
            {
                LocalPosition = new Vector3(0f, 0.74f, 0.25f),
                LocalRotation = MathExtF.FromEuler(30f, 0f, 0f),
            };
            _car.carSetting.carSteer = steer;
            Part(steer, "Rim", Primitives.Torus(0.18f, 0.022f), _frame, Vector3.Zero, new Vector3(90f, 0f, 0f));
            Part(steer, "Spoke", Primitives.Box(new Vector3(0.34f, 0.03f, 0.02f)), _metal, Vector3.Zero);
            Part(steer, "Spoke Down", Primitives.Box(new Vector3(0.03f, 0.17f, 0.02f)), _metal, new Vector3(0f, -0.085f, 0f));
            Part(steer, "Column", Primitives.Cylinder(0.025f, 0.4f), _metal, new Vector3(0f, 0f, 0.2f), new Vector3(90f, 0f, 0f));
            return steer;
        }

        private void Driver(Node steering)
        {
            var driver = new Node("Driver", _chassis) { LocalPosition = new Vector3(0f, 0.14f, -0.25f) };
            DriverRig.Build(driver, Suit, Skin, HelmetShell);
            var hands = driver.Add<PlayerAnimation>();
            hands.player = driver;
            hands.rightHandObj = new Node("Right Grip", steering) { LocalPosition = new Vector3(0.17f, 0f, 0f), LocalRotation = MathExtF.FromEuler(0f, 0f, -90f) };
            hands.leftHandObj = new Node("Left Grip", steering) { LocalPosition = new Vector3(-0.17f, 0f, 0f), LocalRotation = MathExtF.FromEuler(0f, 0f, 90f) };
        }

        // ---- wheels and suspension ----

        private void Wheels()
        {
            var w = _car.carWheels.wheels;
            (w.frontRight, w.frontRightAxle) = Wheel("Front Right", new Vector3(TrackHalfWidth, WheelMount, FrontAxleZ), right: true);
            (w.frontLeft, w.frontLeftAxle) = Wheel("Front Left", new Vector3(-TrackHalfWidth, WheelMount, FrontAxleZ), right: false);
            (w.backRight, w.backRightAxle) = Wheel("Back Right", new Vector3(TrackHalfWidth, WheelMount, BackAxleZ), right: true);
            (w.backLeft, w.backLeftAxle) = Wheel("Back Left", new Vector3(-TrackHalfWidth, WheelMount, BackAxleZ), right: false);

            Beam("Front Axle Beam", w.frontRightAxle, w.frontLeftAxle);
            Beam("Back Axle Beam", w.backRightAxle, w.backLeftAxle);

            var springs = root.Add<Spring>();
            springs.SpringsObject =
            [
                Shock("Front Right", w.frontRightAxle, right: true),
                Shock("Front Left", w.frontLeftAxle, right: false),
                Shock("Back Right", w.backRightAxle, right: true),
                Shock("Back Left", w.backLeftAxle, right: false),
            ];
        }

        /// <summary>The axle node moves up and down; the wheel node under it spins and steers.</summary>
        private (Node wheel, Node axle) Wheel(string name, Vector3 at, bool right)
        {
            float outward = right ? 1f : -1f;
            var axle = new Node(name + " Axle", root) { LocalPosition = at };
            Part(axle, "Upright", Primitives.Box(new Vector3(0.08f, 0.26f, 0.14f)), _frame, new Vector3(-0.2f * outward, 0f, 0f));
            var wheel = new Node(name + " Wheel", axle);
            Part(wheel, "Tyre", Primitives.Tyre(BuggyTuning.WheelRadius, 0.32f, 18), _rubber, Vector3.Zero);
            Part(wheel, "Rim", Primitives.Cylinder(0.24f, 0.26f, 20), _metal, Vector3.Zero, new Vector3(0f, 0f, 90f));
            Part(wheel, "Hub Cap", Primitives.Cylinder(0.07f, 0.3f, 10), _frame, Vector3.Zero, new Vector3(0f, 0f, 90f));
            // Spokes on the outer face make the spin readable from the chase view.
            for (int k = 0; k < 5; k++)
                Part(wheel, "Spoke", Primitives.Box(new Vector3(0.03f, 0.42f, 0.05f)), _frame, new Vector3(0.135f * outward, 0f, 0f), new Vector3(k * 36f, 0f, 0f));
            return (wheel, axle);
        }

        private void Beam(string name, Node rightAxle, Node leftAxle)
        {
            var beam = new Node(name, root);
            Part(beam, "Shaft", Primitives.Cylinder(0.045f, TrackHalfWidth * 2f - 0.5f, 10), _metal, Vector3.Zero, new Vector3(0f, 0f, 90f));
            Part(beam, "Differential", Primitives.Box(new Vector3(0.25f, 0.2f, 0.25f)), _frame, Vector3.Zero);
            var centre = beam.Add<CenterAxle>();
            centre.PointA = rightAxle;
            centre.PointB = leftAxle;
        }

        /// <summary>The upper end sits on the body, the lower on the axle; each looks along +z at the other.</summary>
        private Spring.LookObjectsClass Shock(string name, Node axle, bool right)
        {
            float outward = right ? 1f : -1f;
            var up = new Node(name + " Spring Up", root) { LocalPosition = axle.LocalPosition + new Vector3(-0.32f * outward, 0.62f, 0f) };
            Part(up, "Body", Primitives.Cylinder(0.055f, 0.32f, 10), _frame, new Vector3(0f, 0f, 0.16f), new Vector3(90f, 0f, 0f));
            for (int k = 0; k < 5; k++)
                Part(up, "Coil", Primitives.Torus(0.075f, 0.012f, 14, 6), _spring, new Vector3(0f, 0f, 0.06f + k * 0.075f), new Vector3(90f, 0f, 0f));
            var down = new Node(name + " Spring Down", axle) { LocalPosition = new Vector3(-0.18f * outward, 0.06f, 0f) };
            Part(down, "Rod", Primitives.Cylinder(0.025f, 0.38f, 8), _metal, new Vector3(0f, 0f, 0.19f), new Vector3(90f, 0f, 0f));
            return new Spring.LookObjectsClass { SpringUp = up, SpringDown = down };
        }

        // ---- lamps, exhausts, sounds, effects ----

        private void Lamps()
        {
            var lights = _car.carLights;
            lights.brakeLights =
            [
                Part(_chassis, "Brake Lamp L", Primitives.Box(new Vector3(0.16f, 0.08f, 0.03f)), _brakeLamp, new Vector3(-0.55f, 0.3f, -1.82f)),
                Part(_chassis, "Brake Lamp R", Primitives.Box(new Vector3(0.16f, 0.08f, 0.03f)), _brakeLamp, new Vector3(0.55f, 0.3f, -1.82f)),
            ];
            lights.reverseLights =
            [
                Part(_chassis, "Reverse Lamp L", Primitives.Box(new Vector3(0.08f, 0.08f, 0.03f)), _reverseLamp, new Vector3(-0.38f, 0.3f, -1.82f)),
                Part(_chassis, "Reverse Lamp R", Primitives.Box(new Vector3(0.08f, 0.08f, 0.03f)), _reverseLamp, new Vector3(0.38f, 0.3f, -1.82f)),
            ];
            Part(_chassis, "Head Lamp L", Primitives.Sphere(0.08f, 10, 8), _headLamp, new Vector3(-0.45f, 0.42f, 1.72f));
            Part(_chassis, "Head Lamp R", Primitives.Sphere(0.08f, 10, 8), _headLamp, new Vector3(0.45f, 0.42f, 1.72f));
            // Lamps glow and sit inside the body's outline, so they cast nothing of their own.
            foreach (var name in (string[])["Brake Lamp L", "Brake Lamp R", "Reverse Lamp L", "Reverse Lamp R", "Head Lamp L", "Head Lamp R"])
                CastNoShadow(_chassis.Find(name)!);
        }

        private void Exhausts()
        {
            var p = _car.carParticles;
            p.shiftParticle1 = Exhaust("Exhaust L", -0.25f);
            p.shiftParticle2 = Exhaust("Exhaust R", 0.25f);
        }

        private ParticleSystem Exhaust(string name, float x)
        {
            Part(_chassis, name, Primitives.Cylinder(0.05f, 0.35f, 10), _metal, new Vector3(x, 0.5f, -1.6f), new Vector3(90f, 0f, 0f));
            var nozzle = new Node(name + " Flame", _chassis) { LocalPosition = new Vector3(x, 0.5f, -1.8f), LocalRotation = MathExtF.FromEuler(0f, 180f, 0f) };
            return BuggyEffects.BoostExhaust(nozzle);
        }

        private void Sounds()
        {
            var holder = new Node("Sounds", root);
            var s = _car.carSounds;
            s.IdleEngine = BuggySounds.Engine(holder, "Idle Engine", BuggyClips.EngineIdle, volume: 1f);
            s.LowEngine = BuggySounds.Engine(holder, "Low Engine", BuggyClips.EngineLow, volume: 0.5f);
            s.HighEngine = BuggySounds.Engine(holder, "High Engine", BuggyClips.EngineHigh, volume: 0f);
            s.crash = BuggySounds.Effect(holder, "Crash", BuggyClips.Crash, loop: false);
            s.HitClip = BuggyClips.Crash;
            s.LandingClip = BuggyClips.Landing;
            s.nitro = BuggySounds.Effect(holder, "Nitro", BuggyClips.Nitro, loop: true);
            s.switchGear = BuggySounds.Effect(holder, "Switch Gear", BuggyClips.GearClick, loop: false);
            s.nitro.Volume = 0f;
        }

        private void Effects()
        {
            _car.carParticles.brakeParticlePerfab = BuggyEffects.WheelParticleTemplate();
            var splash = new Node("Mud Splash", _chassis) { LocalPosition = new Vector3(0f, 0.2f, 0f) };
            _car.carRefs.mudSplashVFX = BuggyEffects.MudSplash(splash);
            root.Add<WheelSpray>();
        }

        // ---- view points and tracker ----

        private void Views()
        {
            var views = _car.carSetting.cameraSwitchView;
            views.Add(View("Chase View", new Vector3(0f, 3.1f, -7.2f), new Vector3(0f, 0.8f, 2.5f)));
            views.Add(View("Driver View", new Vector3(0f, 1.2f, -0.22f), new Vector3(0f, 0.9f, 6f)));
            views.Add(View("Bonnet View", new Vector3(0f, 0.95f, 1.3f), new Vector3(0f, 0.7f, 8f)));
        }

        private Node View(string name, Vector3 at, Vector3 lookAt) => new(name, _chassis)
        {
            LocalPosition = at,
            LocalRotation = MathExtF.LookAlong(lookAt - at, Vector3.UnitY),
        };

        /// <summary>A floating arrow above the cage; the level controller turns it toward the next checkpoint.</summary>
        private void Tracker()
        {
            var tracker = new Node("Checkpoint Tracker", _chassis) { LocalPosition = new Vector3(0f, 2.15f, -0.1f) };
            _car.checkpointTracker = tracker;
            Part(tracker, "Arrow Shaft", Primitives.Box(new Vector3(0.12f, 0.05f, 0.5f)), _arrow, new Vector3(0f, 0f, -0.1f));
            Part(tracker, "Arrow Head", Primitives.Cone(0.18f, 0.32f, 12), _arrow, new Vector3(0f, 0f, 0.15f), new Vector3(90f, 0f, 0f));
        }

        // ---- helpers ----

        private static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 euler = default)
        {
            var n = new Node(name, parent) { LocalPosition = at, LocalRotation = MathExtF.FromEuler(euler) };
            var r = n.Add<MeshDrawer>();
            r.Mesh = mesh;
            r.Material = material;
            return n;
        }

        /// <summary>A cylinder from one local point to another.</summary>
        private static void Tube(Node parent, string name, Vector3 from, Vector3 to, float radius, Material material)
        {
            var d = to - from;
            var n = new Node(name, parent)
            {
                LocalPosition = (from + to) * 0.5f,
                LocalRotation = DriverRig.TubeRotation(d),
            };
            var r = n.Add<MeshDrawer>();
            r.Mesh = Primitives.Cylinder(radius, d.Length(), 8);
            r.Material = material;
        }
    }
}
