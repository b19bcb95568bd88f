using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Wayfinding;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>The animals and people that stand about near the route.</summary>
internal static class HerdTemplates
{
    private static readonly Color Wool = new(0.92f, 0.9f, 0.84f);
    private static readonly Color Dark = new(0.12f, 0.1f, 0.09f);
    private static readonly Material SheepMaterial = new("sheep", Color.White);
    private static readonly Color Skin = new(0.82f, 0.62f, 0.48f);
    private static readonly Material FigureMaterial = new("spectator", Color.White);

    private static readonly Mesh SheepMesh = SheepShape();

    /// <summary>Fleece, head and legs as one mesh.</summary>
    private static Mesh SheepShape()
    {
        var sheep = new MeshJoiner()
            .Add(Primitives.Sphere(0.5f, 10, 8), Matrix4x4.CreateScale(0.9f, 0.8f, 1.3f) * Matrix4x4.CreateTranslation(0f, 0.75f, 0f), Wool)
            .Add(Primitives.Sphere(0.2f, 8, 6), Matrix4x4.CreateScale(0.9f, 1f, 1.3f) * Matrix4x4.CreateTranslation(0f, 0.95f, 0.65f), Dark);
        foreach (var (x, z) in new[] { (-0.2f, 0.35f), (0.2f, 0.35f), (-0.2f, -0.35f), (0.2f, -0.35f) })
            sheep.Add(Primitives.Cylinder(0.06f, 0.5f, 6), new Vector3(x, 0.25f, z), Dark);
        return sheep.Build("Sheep");
    }

    /// <summary>A sheep that grazes about on walkable ground.</summary>
    public static Template Sheep() => Template.Build("Sheep", root =>
    {
        var drawer = root.Add<MeshDrawer>();
        drawer.Mesh = SheepMesh;
        drawer.Material = SheepMaterial;
        var agent = root.Add<NavigationAgent>();
        agent.Radius = 0.6f;
        agent.Speed = 0.9f;
        root.Add<Wanderer>();
    });

    /// <summary>
    /// A spectator in a shirt of the given colour; the body is one of a few builds, picked per copy. The head is
    /// baked into each build, colours in the vertices, so a spectator is one draw.
    /// </summary>
    public static Template Spectator(Color shirt) => Template.Build("Spectator", root =>
    {
        Mesh[] builds = [Figure(0.24f, 1.2f, shirt), Figure(0.3f, 1.1f, shirt), Figure(0.21f, 1.35f, shirt)];
        var body = Part(root, "Body", builds[0], FigureMaterial, new Vector3(0f, 0.8f, 0f), Vector3.One);
        body.Node.Add<MeshSwitcher>().meshes = builds;
    });

    /// <summary>A body of the given girth and height about the body node, with the head 0.75 m above that node.</summary>
    private static Mesh Figure(float radius, float height, Color shirt) => new MeshJoiner()
        .Add(Primitives.Capsule(radius, height, 8), Vector3.Zero, shirt)
        .Add(Primitives.Sphere(0.16f, 8, 6), new Vector3(0f, 0.75f, 0f), Skin)
        .Build("Spectator");

    private static MeshDrawer Part(Node root, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var r = new Node(name, root) { LocalPosition = at, LocalScale = scale }.Add<MeshDrawer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
