using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Input;
using Mudlark.Game.Terrain;
using Mudlark.Game.Vehicle;
using QuarnLibrary;

namespace Mudlark.Proving;

/// <summary>
/// A place to drive the buggy: a grass terrain of gentle hills with a few trees, a flat street strip along the
/// z axis, a mud puddle beside it, the buggy under player control, a follow camera, the sun and the stick.
/// </summary>
public static class TestTrack
{
    /// <summary>The stick's largest magnitude on this track: full lock and pulling back into reverse need the whole throw.</summary>
    public const float StickThrow = 1f;

    private const float Size = 400f;
    private const float HeightRange = 20f;
    /// <summary>TerrainSurface height of the street and the puddle; the hills rise and fall around it.</summary>
    private const float Base = 6f;
    private const float StreetHalfWidth = 6f;
    private const float StreetHalfLength = 150f;
    private const float PuddleHalfSize = 5f;
    /// <summary>How far the street and mud slabs stand above the terrain.</summary>
    private const float Proud = 0.05f;

    /// <summary>Centre of the mud puddle, at terrain level.</summary>
    public static readonly Vector3 Puddle = new(22f, Base, 20f);

    /// <summary>Where the buggy starts: on the street strip, facing +z.</summary>
    public static readonly Vector3 Start = new(0f, Base + Proud + BuggyTemplate.RestHeight + 0.05f, -100f);

    /// <param name="configure">Edits the buggy's settings before the copy is made (tests).</param>
    public static void Build(Scene scene, Action<BuggyControl>? configure = null)
    {
        var sun = new Node("Sun") { Rotation = MathExtF.FromEuler(50f, -30f, 0f) };
        sun.Add<Light>();

        Hills();
        Street();
        MudPatch();
        Walls();

        var template = BuggyTemplate.Create();
        configure?.Invoke(template.Get<BuggyControl>()!);
        var buggy = template.Spawn(Start, Quaternion.Identity);

        var camera = new Node("View Camera") { Tag = SceneCamera.PrimaryTag };
        var cam = camera.Add<SceneCamera>();
        cam.FarPlane = 1500f;
        camera.Add<AudioReceiver>();
        var chase = camera.Add<ChaseCamera>();
        chase.Target = buggy.Get<BuggyControl>();
        chase.Snap();
        new Node("Pause").Add<PauseKey>();

        var ui = GameUi.Build(scene);
        var stick = ui.FindInSubtree<OnscreenJoyStick>(includeInactive: true);
        if (stick != null) stick.maxMagnitude = StickThrow;
    }

    /// <summary>Rolling grass, flattened along the street and under the puddle, with trees away from both.</summary>
    private static void Hills()
    {
        const int res = 129;
        var data = new TerrainData { HeightmapResolution = res, Size = new Vector3(Size, HeightRange, Size) };
        var heights = new float[res, res];
        for (int row = 0; row < res; row++)
        {
            for (int col = 0; col < res; col++)
            {
                float x = col / (float)(res - 1) * Size - Size * 0.5f;
                float z = row / (float)(res - 1) * Size - Size * 0.5f;
                float hills = 2.6f * MathF.Sin(x * 0.031f + 0.7f) * MathF.Cos(z * 0.024f)
                    + 1.4f * MathF.Sin(z * 0.052f + x * 0.017f) + 0.6f * MathF.Cos(x * 0.09f - z * 0.07f);
                float street = Flatness(MathF.Abs(x), StreetHalfWidth + 2f, 14f) * Flatness(MathF.Abs(z), StreetHalfLength, 20f);
                float puddle = Flatness(MathF.Max(MathF.Abs(x - Puddle.X), MathF.Abs(z - Puddle.Z)), PuddleHalfSize + 10f, 10f);
                heights[row, col] = (Base + hills * (1f - street) * (1f - puddle)) / HeightRange;
            }
        }
        data.SetHeights(0, 0, heights);
        data.TerrainLayers = [new TerrainLayer { Name = "grass", Color = new Color(0.34f, 0.5f, 0.22f) }];

        data.TreePrototypes = [new TreePrototype { Template = TreeTemplates.Broadleaf() }];
        var trees = new List<TreeInstance>();
        ReadOnlySpan<Vector2> spots =
        [
            new(-30f, -70f), new(-42f, -20f), new(-25f, 35f), new(-55f, 60f), new(35f, -60f), new(48f, -15f),
            new(55f, 45f), new(30f, 75f), new(-70f, 5f), new(75f, -40f), new(-35f, 110f), new(40f, 120f),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            var s = spots[i];
            float u = (s.X + Size * 0.5f) / Size, v = (s.Y + Size * 0.5f) / Size;
            trees.Add(new TreeInstance
            {
                Position = new Vector3(u, data.HeightAtFraction(u, v) / HeightRange, v),
                WidthScale = 0.9f + 0.05f * (i % 5),
                HeightScale = 0.85f + 0.07f * (i % 4),
                Rotation = i * 0.9f,
                Color = new ByteColor(255, 255, 255),
                PrototypeIndex = 0,
            });
        }
        data.TreeInstances = trees.ToArray();

        var terrain = new Node("Terrain") { Tag = GroundKinds.Grass, Position = new Vector3(-Size * 0.5f, 0f, -Size * 0.5f) };
        terrain.Add<TerrainSurface>().TerrainData = data;
        GroundKinds.Apply(terrain.Add<TerrainCollider>());
    }

    /// <summary>1 inside <paramref name="inner"/>, easing to 0 over <paramref name="blend"/> beyond it.</summary>
    private static float Flatness(float distance, float inner, float blend) => 1f - Mudlark.Platform.Composition.Noise.SmoothStep(inner, inner + blend, distance);

    private static void Street()
    {
        // The slab stands a little proud of the terrain so that wheel rays meet the street, not the grass under it.
        var street = new Node("Street") { Tag = GroundKinds.Street, Position = new Vector3(0f, Base + Proud - 0.25f, 0f) };
        var streetBox = street.Add<BoxCollider>();
        streetBox.Size = new Vector3(StreetHalfWidth * 2f, 0.5f, StreetHalfLength * 2f);
        GroundKinds.Apply(streetBox);
        Surface(street, "Street Surface", new Vector2(StreetHalfWidth * 2f, StreetHalfLength * 2f), new Color(0.28f, 0.28f, 0.3f), 0.251f);
        var lineMesh = Primitives.Box(new Vector3(0.25f, 0.01f, 5f));
        var lineMaterial = new Material("street line", new Color(0.92f, 0.9f, 0.8f), lit: false);
        for (float z = -StreetHalfLength + 5f; z < StreetHalfLength; z += 12f)
        {
            var line = new Node("Centre Line", street) { LocalPosition = new Vector3(0f, 0.26f, z) }.Add<MeshDrawer>();
            line.Mesh = lineMesh;
            line.Material = lineMaterial;
        }
    }

    /// <summary>A mud floor tagged "mud" with a puddle trigger over it.</summary>
    private static void MudPatch()
    {
        var mud = new Node("Mud") { Tag = GroundKinds.Mud, Position = Puddle + new Vector3(0f, Proud - 0.2f, 0f) };
        var mudBox = mud.Add<BoxCollider>();
        mudBox.Size = new Vector3(PuddleHalfSize * 2f, 0.4f, PuddleHalfSize * 2f);
        GroundKinds.Apply(mudBox);
        Surface(mud, "Mud Surface", new Vector2(PuddleHalfSize * 2f, PuddleHalfSize * 2f), new Color(0.3f, 0.2f, 0.11f), 0.201f);

        var puddle = new Node("Mud Puddle") { Position = Puddle + new Vector3(0f, 1f, 0f) };
        var trigger = puddle.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(PuddleHalfSize * 2f - 1f, 2f, PuddleHalfSize * 2f - 1f);
        puddle.Add<MudPuddle>();
    }

    /// <summary>A low wall round the edge, so the buggy cannot drive off the world.</summary>
    private static void Walls()
    {
        var concrete = new Material("wall", new Color(0.62f, 0.6f, 0.56f));
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float at = (side % 2 == 0 ? -1f : 1f) * (Size * 0.5f - 1f);
            var size = alongX ? new Vector3(Size, 6f, 2f) : new Vector3(2f, 6f, Size);
            var wall = new Node("Wall") { Position = alongX ? new Vector3(0f, Base + 1f, at) : new Vector3(at, Base + 1f, 0f) };
            wall.Add<BoxCollider>().Size = size;
            var r = wall.Add<MeshDrawer>();
            r.Mesh = Primitives.Box(size);
            r.Material = concrete;
        }
    }

    private static void Surface(Node parent, string name, Vector2 size, Color color, float y)
    {
        var r = new Node(name, parent) { LocalPosition = new Vector3(0f, y, 0f) }.Add<MeshDrawer>();
        r.Mesh = Primitives.Plane(size.X, size.Y, 4);
        r.Material = new Material(name, color);
    }
}
