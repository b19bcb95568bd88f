using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Bench;

/// <summary>
/// A plain Jitter2 world with the test track's bodies and shapes: the terrain as one triangle mesh, its trees as
/// static capsules (each tree's trunk collider, scaled as the terrain collider scales it), every box collider of the
/// scene as a static box, the buggy's boxes on one dynamic body, 4 sub-steps, the same solver iterations,
/// single-threaded and deterministic. It replays the buggy's recorded states: before each step the body's data is set
/// to where the buggy was and how it moved, so the library sees the same contacts, and each step casts the four wheel
/// rays, as long as the wheels' own (travel, radius and the metre the wheels add so sub-steps can follow a drop).
/// </summary>
public sealed class RawPhysicsStep
{
    public readonly record struct State(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

    private readonly World _world;
    private readonly RigidBody _car;
    private readonly Vector3 _centerOfMass;
    private readonly (Vector3 mount, float length)[] _wheels;
    private readonly DynamicTree.RayCastFilterPre _notTheCar;
    /// <summary>What the wheels add to their rays below full extension.</summary>
    private const float WheelRayMargin = 1f;

    public RawPhysicsStep(Scene scene, PhysicsBody car)
    {
        _world = new World { SubstepCount = 4, SolverIterations = (6, 2), SolveMode = SolveMode.Deterministic };
        var terrain = scene.FindFirst<TerrainSurface>()!;
        AddTerrain(terrain.TerrainData!, terrain.Node.Position);
        AddTrees(terrain.TerrainData!, terrain.Node.Position);

        _car = _world.CreateRigidBody();
        _centerOfMass = car.CenterOfMass;
        var boxes = new List<BoxCollider>();
        scene.FindAll(boxes);
        foreach (var box in boxes)
        {
            if (box.IsTrigger) continue;
            bool onCar = box.OwnerBody == car;
            var body = onCar ? _car : _world.CreateRigidBody();
            var local = onCar ? RelativeTo(car.Node, box.Node) : (box.Node.Position, box.Node.Rotation);
            var at = local.Item1 + Vector3.Transform(box.Center, local.Item2) - (onCar ? _centerOfMass : Vector3.Zero);
            var size = box.Size * (onCar ? Vector3.One : box.Node.WorldScale);
            body.AddShape(new TransformedShape(new BoxShape(size.X, size.Y, size.Z), at, JMatrix.CreateFromQuaternion(local.Item2)));
            if (!onCar) body.MotionType = MotionType.Static;
        }
        _car.SetMassInertia(car.Mass);
        var wheels = new List<WheelCollider>();
        car.Node.FindAllInSubtree(wheels);
        _wheels = wheels.Select(w => (RelativeTo(car.Node, w.Node).position, w.Radius + w.SuspensionTravel + WheelRayMargin)).ToArray();
        _notTheCar = proxy => proxy is not RigidBodyShape s || s.RigidBody != _car;
    }

    public static State Record(PhysicsBody car) => new(car.Node.Position, car.Node.Rotation, car.Velocity, car.AngularVelocity);

    /// <summary>Mean milliseconds of one step over the recorded states, replayed in order, after a warm-up pass.</summary>
    public Measure.Result Run(IReadOnlyList<State> states)
    {
        int next = 0;
        void Step()
        {
            var s = states[next];
            next = (next + 1) % states.Count;
            // Written into the body's data, not through its properties: those also re-insert the shapes into the
            // broad phase and drop the saved contacts, twice a step, which a world stepping its own bodies never
            // does. The step's own broad-phase update then moves the shapes once, as in ours.
            ref var data = ref _car.Data;
            data.Position = s.Position + Vector3.Transform(_centerOfMass, s.Rotation);
            data.Orientation = s.Rotation;
            data.Velocity = s.Velocity;
            data.AngularVelocity = s.AngularVelocity;
            var down = -Vector3.Transform(Vector3.UnitY, s.Rotation);
            foreach (var (mount, length) in _wheels)
                _world.DynamicTree.RayCast(s.Position + Vector3.Transform(mount, s.Rotation), down, length, _notTheCar, null, out _, out _, out _);
            _world.Step(0.02f, false);
        }
        return Measure.Run(Step, warmup: states.Count, count: states.Count);
    }

    private void AddTerrain(TerrainData data, Vector3 corner)
    {
        int res = data.HeightmapResolution;
        var scale = data.HeightmapScale;
        var vertices = new JVector[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                vertices[z * res + x] = corner + new Vector3(x * scale.X, data.GetHeight(x, z), z * scale.Z);
        var indices = new List<int>();
        for (int z = 0; z < res - 1; z++)
            for (int x = 0; x < res - 1; x++)
            {
                int a = z * res + x, b = a + 1, c = a + res, d = c + 1;
                // Both triangles face up: the library's face normal is (b - a) x (c - a).
                indices.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new TriangleMesh(vertices, indices.ToArray());
        var ground = _world.CreateRigidBody();
        ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
    }

    private void AddTrees(TerrainData data, Vector3 corner)
    {
        var trees = _world.CreateRigidBody();
        foreach (var t in data.TreeInstances)
        {
            if (t.WidthScale <= 0f || t.HeightScale <= 0f) continue;
            var template = data.TreePrototypes[t.PrototypeIndex].Template;
            if (template?.FindInSubtree<CapsuleCollider>() is not { Direction: 1 } trunk) continue;
            float r = MathF.Max(1e-3f, trunk.Radius * t.WidthScale);
            float straight = MathF.Max(0f, trunk.Height * t.HeightScale - 2f * r);
            var up = (trunk.Node.Position - template.Root.Position + trunk.Center) * new Vector3(t.WidthScale, t.HeightScale, t.WidthScale);
            var at = corner + t.Position * data.Size + Vector3.Transform(up, Quaternion.CreateFromAxisAngle(Vector3.UnitY, t.Rotation));
            trees.AddShape(new TransformedShape(new CapsuleShape(r, straight), at), MassInertiaUpdateMode.Preserve);
        }
        trees.MotionType = MotionType.Static;
    }

    private static (Vector3 position, Quaternion rotation) RelativeTo(Node root, Node node)
    {
        var inverse = Quaternion.Inverse(root.Rotation);
        return (Vector3.Transform(node.Position - root.Position, inverse), inverse * node.Rotation);
    }
}
