using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Flow;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

/// <summary>Pieces of a small level: flat ground and a main camera carrying the vehicle camera.</summary>
internal static class FlatLevel
{
    /// <summary>Where the buggy stands on the flat ground, at rest on its springs.</summary>
    public static readonly Vector3 Start = new(0f, BuggyTemplate.RestHeight + 0.05f, 0f);

    public static void Ground()
    {
        var ground = new Node("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
        ground.Add<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
    }

    public static VehicleCamera ViewCamera()
    {
        var node = new Node("View Camera") { Tag = SceneCamera.PrimaryTag, Position = new Vector3(0f, 40f, -40f) };
        node.Add<SceneCamera>();
        return node.Add<VehicleCamera>();
    }

    /// <summary>A point at a bearing (degrees, clockwise from the start's heading) and distance, at the start's height.</summary>
    public static Vector3 At(float bearing, float distance, float startYaw = 0f)
    {
        float a = (startYaw + bearing) * MathExtF.RadiansPerDegree;
        return Start + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance;
    }
}

/// <summary>
/// A headless level: flat ground, a start node, checkpoints where the test puts them, the arrow's objects, a main
/// camera with the vehicle camera and the level control. Every load of the scene builds it anew, as a reload does.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    private readonly Template _buggy = BuggyTemplate.Create();

    public LevelFixture(float startYaw, params Vector3[] checkPoints)
        : this(null, startYaw, checkPoints)
    {
    }

    private LevelFixture(Func<object?>? prepare, float startYaw, Vector3[] checkPoints)
    {
        // Data work that takes its time only matters to a free-running engine, as in the window.
        Game = new HeadlessGame(deterministic: prepare == null);
        Input = new ScriptedInputSource();
        Game.Engine.Input.Source = Input;
        Game.Engine.Scenes.Catalog.Add(new SceneDefinition("Level", (_, _) => Build(startYaw, checkPoints), prepare));
        Game.Load("Level");
    }

    /// <summary>A level whose loads prepare data that <paramref name="prepare"/> makes wait, as the terrain does.</summary>
    public static LevelFixture WithData(Func<object?> prepare, float startYaw, params Vector3[] checkPoints) =>
        new(prepare, startYaw, checkPoints);

    public HeadlessGame Game { get; }
    public ScriptedInputSource Input { get; }

    // The latest build's objects.
    public LevelControl Level { get; private set; } = null!;
    public VehicleCamera Camera { get; private set; } = null!;
    public Node ArrowHolder { get; private set; } = null!;
    public MeshDrawer Arrow { get; private set; } = null!;
    public Material Yellow { get; private set; } = null!;
    public Material Red { get; private set; } = null!;
    public int Builds { get; private set; }

    public Scene? ActiveScene => Game.Engine.Scenes.ActiveScene;

    private void Build(float startYaw, Vector3[] points)
    {
        Builds++;
        FlatLevel.Ground();
        var start = new Node("Start") { Position = FlatLevel.Start, Rotation = MathExtF.FromEuler(0f, startYaw, 0f) };
        var checkPoints = new List<Node>();
        for (int i = 0; i < points.Length; i++) checkPoints.Add(new Node($"CheckPoint {i + 1}") { Position = points[i] });
        Camera = FlatLevel.ViewCamera();

        ArrowHolder = new Node("Arrow Holder") { Position = new Vector3(0f, -500f, 0f) };
        Arrow = new Node("Arrow", ArrowHolder).Add<MeshDrawer>();
        Arrow.Mesh = Primitives.Cone(0.6f, 0.9f, 12);
        Yellow = new Material("arrow yellow", new Color(1f, 0.85f, 0.1f));
        Red = new Material("arrow red", new Color(0.95f, 0.18f, 0.12f));
        var tracker = new LevelControl.CheckPointTrackerSettings
        {
            uiArrowHolder = ArrowHolder, uiArrowMeshRenderer = Arrow, matYellow = Yellow, matRed = Red,
        };

        Level = new Node("Level").Add<LevelControl>();
        Level.Configure(_buggy, start, tracker, checkPoints);
    }

    /// <summary>Presses a key for one frame and lets it go.</summary>
    public void Press(Key key) => Game.Press(key, script: Input);

    public void Dispose() => Game.Dispose();
}
