using System.Numerics;
using Mudlark.Engine;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>The animals and people that stand about near the route.</summary>
internal static class HerdTemplates
{
    private static readonly Material Wool = new("wool", new Color(0.92f, 0.9f, 0.84f));
    private static readonly Material Dark = new("sheep face", new Color(0.12f, 0.1f, 0.09f));
    private static readonly Material Skin = new("spectator skin", new Color(0.82f, 0.62f, 0.48f));

    /// <summary>A sheep that grazes about on walkable ground.</summary>
    public static Template Sheep() => Template.Build("Sheep", root =>
    {
        Part(root, "Fleece", Primitives.Sphere(0.5f, 10, 8), Wool, new Vector3(0f, 0.75f, 0f), new Vector3(0.9f, 0.8f, 1.3f));
        Part(root, "Head", Primitives.Sphere(0.2f, 8, 6), Dark, new Vector3(0f, 0.95f, 0.65f), new Vector3(0.9f, 1f, 1.3f));
        foreach (var (x, z) in new[] { (-0.2f, 0.35f), (0.2f, 0.35f), (-0.2f, -0.35f), (0.2f, -0.35f) })
            Part(root, "Leg", Primitives.Cylinder(0.06f, 0.5f, 6), Dark, new Vector3(x, 0.25f, z), Vector3.One);
        var agent = root.Add<NavigationAgent>();
        agent.Radius = 0.6f;
        agent.Speed = 0.9f;
        root.Add<Wanderer>();
    });

    /// <summary>A spectator in a shirt of the given colour; the body is one of a few builds, picked per copy.</summary>
    public static Template Spectator(Color shirt) => Template.Build("Spectator", root =>
    {
        var body = Part(root, "Body", Primitives.Capsule(0.24f, 1.2f, 8), new Material("shirt", shirt), new Vector3(0f, 0.8f, 0f), Vector3.One);
        var builds = body.Node.Add<MeshSwitcher>();
        builds.meshes = [Primitives.Capsule(0.24f, 1.2f, 8), Primitives.Capsule(0.3f, 1.1f, 8), Primitives.Capsule(0.21f, 1.35f, 8)];
        Part(root, "Head", Primitives.Sphere(0.16f, 8, 6), Skin, new Vector3(0f, 1.55f, 0f), Vector3.One);
    });

    private static MeshDrawer Part(Node root, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var r = new Node(name, root) { LocalPosition = at, LocalScale = scale }.Add<MeshDrawer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
