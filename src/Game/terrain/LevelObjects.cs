using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The object templates the level scatters: mud puddles in hollows (their water shows the sky, frozen in winter),
/// faceted rocks, standing and lying stones, and the grass tuft; and their seasons' colours.
/// </summary>
public static class LevelObjects
{
    public const float PuddleRadius = 8f;

    /// <summary>The puddles' surface, shared by all of them, so a season recolours every one at once.</summary>
    private static readonly Material Water = new("puddle water", WaterColour(Season.Summer));

    /// <summary>The rocks' look: their grey is in the faces' colours.</summary>
    private static readonly Material Stone = new("rock", Color.White);

    private static readonly Lazy<Mesh> BoulderShape = new(() => Boulder(7, 0.85f));

    private static readonly Lazy<Mesh> StoneShape = new(() =>
    {
        var b = new ShapeBuilder(11);
        b.Blob(Vector3.Zero, new Vector3(1f, 3.4f, 0.75f), new Color(0.52f, 0.5f, 0.47f), 0.18f);
        return b.Build("Standing Stone");
    });

    private static readonly Lazy<Mesh> SlabShape = new(() =>
    {
        var b = new ShapeBuilder(13);
        b.Blob(Vector3.Zero, new Vector3(2f, 0.55f, 1.1f), new Color(0.5f, 0.48f, 0.45f), 0.15f);
        return b.Build("Lying Stone");
    });

    /// <summary>A wet surface just above the hollow's floor and the trigger that splashes; the wheels still press the ground below.</summary>
    public static Template Puddle() => Template.Build("Mud Puddle", root =>
    {
        var surface = new Node("Mud Surface", root) { LocalPosition = new Vector3(0f, 0.12f, 0f) }.Add<MeshDrawer>();
        surface.Mesh = Primitives.Cylinder(PuddleRadius, 0.02f, 24);
        surface.Material = Water;
        var trigger = new Node("Splash", root) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(PuddleRadius * 1.4f, 2.5f, PuddleRadius * 1.4f);
        trigger.Add<MudPuddle>();
    });

    /// <summary>A faceted boulder, half sunk, that the buggy bumps into.</summary>
    public static Template Rock() => Template.Build("Rock", root =>
    {
        var body = new Node("Boulder", root) { LocalPosition = new Vector3(0f, 0.3f, 0f), LocalScale = new Vector3(1.4f, 0.8f, 1.1f) };
        var r = body.Add<MeshDrawer>();
        r.Mesh = BoulderShape.Value;
        r.Material = Stone;
        body.Add<SphereCollider>().Radius = 1f;
    });

    /// <summary>
    /// A tall weathered stone, a landmark seen from across the level. Solid: the buggy stops against it.
    /// </summary>
    /// <param name="skyBounds">
    /// Gives the stones' shared mesh bounds up to the sky, so no stone is culled while its foot is behind a crest:
    /// one stone of a circle is enough for all of them.
    /// </param>
    public static Template StandingStone(bool skyBounds) => Template.Build("Standing Stone", root =>
    {
        var body = new Node("Stone", root) { LocalPosition = new Vector3(0f, 3f, 0f) };
        var r = body.Add<MeshDrawer>();
        r.Mesh = StoneShape.Value;
        r.Material = Stone;
        if (skyBounds) body.Add<MeshBounds>();
        var collider = body.Add<CapsuleCollider>();
        collider.Radius = 0.9f;
        collider.Height = 6.8f;
    });

    /// <summary>A long stone lying at the middle of a circle; the buggy bumps over or against it.</summary>
    public static Template LyingStone() => Template.Build("Lying Stone", root =>
    {
        var body = new Node("Slab", root) { LocalPosition = new Vector3(0f, 0.3f, 0f) };
        var r = body.Add<MeshDrawer>();
        r.Mesh = SlabShape.Value;
        r.Material = Stone;
        body.Add<BoxCollider>().Size = new Vector3(3.6f, 1f, 2f);
    });

    /// <summary>A grass tuft: a clump of bent blades whose tips sway, drawn many times near the camera.</summary>
    public static Template GrassTuft() => Template.Build("Grass Tuft", root =>
    {
        var r = root.Add<MeshDrawer>();
        r.Mesh = Tuft();
        r.Material = new Material("grass tuft", GrassColour(Season.Summer));
    });

    /// <summary>The puddles take the season's water: the sky's grey-blue over mud, ice in winter.</summary>
    public static void Dress(Season season) => Water.Color = WaterColour(season);

    /// <summary>A grass tuft template's colour in a season: green, straw in autumn, frosted in winter.</summary>
    public static void DressGrass(Node tuft, Season season)
    {
        if (tuft.Get<MeshDrawer>() is { Material: { } m }) m.Color = GrassColour(season);
    }

    private static Color WaterColour(Season season) => season == Season.Winter ? new Color(0.74f, 0.8f, 0.86f) : new Color(0.36f, 0.38f, 0.4f);

    private static Color GrassColour(Season season) => season switch
    {
        Season.Autumn => new Color(0.56f, 0.5f, 0.24f),
        Season.Winter => new Color(0.74f, 0.77f, 0.8f),
        _ => new Color(0.36f, 0.55f, 0.22f),
    };

    private static Mesh Boulder(int seed, float squash)
    {
        var b = new ShapeBuilder(seed);
        b.Blob(Vector3.Zero, new Vector3(1f, squash, 1f), new Color(0.47f, 0.45f, 0.42f), 0.3f);
        return b.Build($"Boulder {seed}");
    }

    private static Mesh Tuft()
    {
        var b = new ShapeBuilder(5);
        b.SwayBetween(0f, 0.6f, 0.3f);
        var tip = new Color(0.9f, 0.92f, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f + b.Next(-0.4f, 0.4f), lean = b.Next(0.12f, 0.28f), h = b.Next(0.45f, 0.65f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * 0.06f;
            var top = dir * lean + new Vector3(0f, h, 0f);
            // One leaning blade, both faces, so a blade seen from behind is still drawn; the grass is many of them.
            b.Face(-side, side, top, dir, tip);
            b.Face(-side, side, top, -dir, tip);
        }
        return b.Build("GrassTuft");
    }
}
