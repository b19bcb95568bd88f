using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Low-poly tree kinds for the terrain, each with a trunk collider. Standing trees are drawn and collided by the
/// terrain; a copy made of the template (a felled tree) is a physics object that topples.
/// </summary>
public static class TreeTemplates
{
    private static readonly Material Bark = new("bark", new Color(0.36f, 0.25f, 0.15f));

    public static Template Pine() => Template.Build("Pine", root =>
    {
        Falls(root);
        Trunk(root, 0.28f, 3f);
        Part(root, "Lower", Primitives.Cone(2.4f, 4.2f, 8), new Vector3(0f, 2.2f, 0f), new Color(0.13f, 0.33f, 0.16f));
        Part(root, "Upper", Primitives.Cone(1.7f, 3.4f, 8), new Vector3(0f, 4.6f, 0f), new Color(0.15f, 0.37f, 0.18f));
    });

    public static Template Broadleaf() => Template.Build("Broadleaf", root =>
    {
        Falls(root);
        Trunk(root, 0.3f, 3.2f);
        Part(root, "Crown", Primitives.Sphere(2.2f, 8, 6), new Vector3(0f, 4.4f, 0f), new Color(0.25f, 0.45f, 0.17f));
        Part(root, "Crown Top", Primitives.Sphere(1.4f, 8, 6), new Vector3(0.4f, 5.8f, -0.3f), new Color(0.28f, 0.49f, 0.19f));
    });

    private static void Falls(Node root)
    {
        var body = root.Add<PhysicsBody>();
        body.Mass = 350f;
        body.AngularDrag = 0.5f;
        root.Add<FallingTree>();
    }

    private static void Trunk(Node root, float radius, float height)
    {
        var trunk = new Node("Trunk", root) { LocalPosition = new Vector3(0f, height * 0.5f, 0f) };
        var r = trunk.Add<MeshDrawer>();
        r.Mesh = Primitives.Cylinder(radius, height, 6);
        r.Material = Bark;
        var collider = trunk.Add<CapsuleCollider>();
        collider.Radius = radius + 0.05f;
        collider.Height = height;
    }

    private static void Part(Node root, string name, Mesh mesh, Vector3 at, Color color)
    {
        var r = new Node(name, root) { LocalPosition = at }.Add<MeshDrawer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
    }
}
