using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Low-poly tree kinds for the terrain, each with a trunk collider and one faceted mesh (trunk, limbs and leaves in its
/// vertex colours, so a kind is one instanced draw), made for every season: pines keep their needles and take snow on
/// their tiers in winter, broadleaves and birches turn in autumn and stand bare in winter. Standing trees are drawn
/// and collided by the terrain; a copy made of the template (a felled tree) is a physics object that topples.
/// </summary>
public static class TreeTemplates
{
    /// <summary>The name of the node whose renderer carries a tree's mesh.</summary>
    public const string ShapeNode = "Shape";

    private static readonly Material Leaves = new("tree", Color.White);
    private static readonly Color Bark = new(0.36f, 0.25f, 0.15f);
    private static readonly Color BirchBark = new(0.86f, 0.85f, 0.8f);
    private static readonly Color Snow = new(0.9f, 0.92f, 0.96f);

    public static Template Pine() => Build("Pine", 0.28f, 3f);
    public static Template ShortPine() => Build("Short Pine", 0.26f, 2.4f);
    public static Template Broadleaf() => Build("Broadleaf", 0.3f, 3.2f);
    public static Template WideBroadleaf() => Build("Wide Broadleaf", 0.34f, 2.8f);
    public static Template Birch() => Build("Birch", 0.2f, 4f);

    /// <summary>The mesh of a tree kind (by its template's name) in a season.</summary>
    public static Mesh ShapeOf(string kind, Season season) => Shapes.Value[(kind, season)];

    /// <summary>Every kind's meshes, made once per process: a season's change swaps meshes, it makes none.</summary>
    private static readonly Lazy<Dictionary<(string, Season), Mesh>> Shapes = new(() =>
    {
        var shapes = new Dictionary<(string, Season), Mesh>();
        foreach (var season in Enum.GetValues<Season>())
        {
            shapes[("Pine", season)] = Make("Pine", 11, season, (b, s) => PineShape(b, s, 4, 7.5f));
            shapes[("Short Pine", season)] = Make("Short Pine", 23, season, (b, s) => PineShape(b, s, 3, 5.4f));
            shapes[("Broadleaf", season)] = Make("Broadleaf", 37, season, (b, s) => BroadleafShape(b, s, 5, 1f));
            shapes[("Wide Broadleaf", season)] = Make("Wide Broadleaf", 41, season, (b, s) => BroadleafShape(b, s, 4, 1.25f));
            shapes[("Birch", season)] = Make("Birch", 53, season, BirchShape);
        }
        return shapes;
    });

    /// <summary>Gives a tree template the look of a season (its standing copies follow once the terrain lays its trees out again).</summary>
    public static void Dress(Template tree, Season season)
    {
        var drawer = tree.Root.Find(ShapeNode)?.Get<MeshDrawer>();
        if (drawer != null && Shapes.Value.TryGetValue((tree.Name, season), out var mesh)) drawer.Mesh = mesh;
    }

    private static Mesh Make(string name, int seed, Season season, Action<ShapeBuilder, Season> shape)
    {
        // The same seed every season: a tree keeps its form and only changes its colours and leaves.
        var b = new ShapeBuilder(seed);
        shape(b, season);
        return b.Build($"{name} ({season})");
    }

    private static Template Build(string name, float trunkRadius, float trunkHeight) => Template.Build(name, root =>
    {
        var body = root.Add<PhysicsBody>();
        body.Mass = 350f;
        body.AngularDrag = 0.5f;
        root.Add<FallingTree>();
        var trunk = new Node("Trunk", root) { LocalPosition = new Vector3(0f, trunkHeight * 0.5f, 0f) };
        var collider = trunk.Add<CapsuleCollider>();
        collider.Radius = trunkRadius + 0.05f;
        collider.Height = trunkHeight;
        var drawer = new Node(ShapeNode, root).Add<MeshDrawer>();
        drawer.Mesh = ShapeOf(name, Season.Summer);
        drawer.Material = Leaves;
    });

    private static void PineShape(ShapeBuilder b, Season season, int tiers, float height)
    {
        b.SwayBetween(1f, height, 0.45f);
        b.Limb(Vector3.Zero, new Vector3(0f, height * 0.45f, 0f), 0.3f, 0.16f, 6, Bark);
        var needles = season == Season.Autumn ? new Color(0.14f, 0.3f, 0.15f) : new Color(0.12f, 0.32f, 0.16f);
        Color? snow = season == Season.Winter ? Snow : null;
        float y = height * 0.22f, radius = height * 0.34f;
        for (int t = 0; t < tiers; t++)
        {
            float h = height * (0.42f - t * 0.05f);
            b.Cone(new Vector3(0f, y, 0f), radius, h, 7, needles * (1f + t * 0.06f), 0.18f, snow, 0.62f);
            y += h * 0.52f;
            radius *= 0.72f;
        }
    }

    private static void BroadleafShape(ShapeBuilder b, Season season, int clusters, float spread)
    {
        float trunk = 3.2f / spread;
        b.SwayBetween(1.5f, 7f, 0.5f);
        b.Limb(Vector3.Zero, new Vector3(0f, trunk, 0f), 0.34f, 0.22f, 6, Bark);
        var crown = new Vector3(0f, trunk + 1.6f, 0f);
        for (int i = 0; i < clusters; i++)
        {
            float a = i * MathF.Tau / clusters + b.Next(-0.4f, 0.4f);
            var end = crown + new Vector3(MathF.Cos(a) * 1.6f * spread, b.Next(-0.4f, 1.2f), MathF.Sin(a) * 1.6f * spread);
            b.Limb(new Vector3(0f, trunk * 0.85f, 0f), end, 0.16f, 0.06f, 4, Bark);
            if (season == Season.Winter)
            {
                // Bare: the twigs that held the leaves.
                b.Limb(end, end + new Vector3(MathF.Cos(a + 0.6f) * 0.9f, 0.9f, MathF.Sin(a + 0.6f) * 0.9f), 0.06f, 0.02f, 3, Bark);
                b.Limb(end, end + new Vector3(MathF.Cos(a - 0.7f) * 0.8f, 1.1f, MathF.Sin(a - 0.7f) * 0.8f), 0.05f, 0.02f, 3, Bark);
                continue;
            }
            b.Blob(end + new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 1.2f, 1.5f) * spread * b.Next(0.8f, 1.1f), LeafColour(b, season, 0));
        }
        if (season != Season.Winter) b.Blob(crown + new Vector3(0f, 1.4f, 0f), new Vector3(1.7f, 1.4f, 1.7f) * spread, LeafColour(b, season, 0.06f));
    }

    private static void BirchShape(ShapeBuilder b, Season season)
    {
        b.SwayBetween(2f, 9f, 0.6f);
        b.Limb(Vector3.Zero, new Vector3(0.15f, 7.5f, 0.1f), 0.22f, 0.08f, 6, BirchBark);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2.1f + 0.5f, y = 3.6f + i * 1.4f;
            var end = new Vector3(MathF.Cos(a) * 1.1f, y + 1.2f, MathF.Sin(a) * 1.1f);
            b.Limb(new Vector3(0.05f, y, 0.03f), end, 0.07f, 0.03f, 4, BirchBark * 0.8f);
            if (season != Season.Winter)
                b.Blob(end + new Vector3(0f, 0.4f, 0f), new Vector3(1.0f, 1.4f, 1.0f) * b.Next(0.85f, 1.1f), season == Season.Autumn ? new Color(0.86f, 0.7f, 0.2f) : new Color(0.4f, 0.58f, 0.22f));
        }
        if (season != Season.Winter)
            b.Blob(new Vector3(0.15f, 7.6f, 0.1f), new Vector3(1.1f, 1.6f, 1.1f), season == Season.Autumn ? new Color(0.9f, 0.74f, 0.22f) : new Color(0.42f, 0.6f, 0.24f));
    }

    private static Color LeafColour(ShapeBuilder b, Season season, float lighter)
    {
        if (season != Season.Autumn) return new Color(0.25f + lighter, 0.45f + lighter, 0.17f);
        // Each cluster turns on its own: orange, russet or yellow.
        float pick = b.Next(0f, 3f);
        return pick < 1f ? new Color(0.8f, 0.42f, 0.12f) : pick < 2f ? new Color(0.62f, 0.22f, 0.1f) : new Color(0.82f, 0.64f, 0.18f);
    }
}
