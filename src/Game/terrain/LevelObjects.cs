using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Terrain;

/// <summary>The object templates the level scatters: mud puddles in hollows, rocks, and the grass tuft.</summary>
public static class LevelObjects
{
    public const float PuddleRadius = 8f;

    /// <summary>A wet surface just above the hollow's floor and the trigger that splashes; the wheels still press the ground below.</summary>
    public static Template Puddle() => Template.Build("Mud Puddle", root =>
    {
        var surface = new Node("Mud Surface", root) { LocalPosition = new Vector3(0f, 0.12f, 0f) }.Add<MeshDrawer>();
        surface.Mesh = Primitives.Cylinder(PuddleRadius, 0.02f, 24);
        surface.Material = new Material("wet mud", new Color(0.2f, 0.13f, 0.07f));
        var trigger = new Node("Splash", root) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var box = trigger.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(PuddleRadius * 1.4f, 2.5f, PuddleRadius * 1.4f);
        trigger.Add<MudPuddle>();
    });

    /// <summary>A boulder, half sunk, that the buggy bumps into.</summary>
    public static Template Rock() => Template.Build("Rock", root =>
    {
        var body = new Node("Boulder", root) { LocalPosition = new Vector3(0f, 0.3f, 0f), LocalScale = new Vector3(1.4f, 0.8f, 1.1f) };
        var r = body.Add<MeshDrawer>();
        r.Mesh = Primitives.Sphere(1f, 7, 5);
        r.Material = new Material("rock", new Color(0.46f, 0.44f, 0.41f));
        body.Add<SphereCollider>().Radius = 1f;
    });

    /// <summary>A grass tuft: three crossed blades, drawn many times near the camera.</summary>
    public static Template GrassTuft() => Template.Build("Grass Tuft", root =>
    {
        var r = root.Add<MeshDrawer>();
        r.Mesh = Tuft();
        r.Material = new Material("grass tuft", new Color(0.36f, 0.55f, 0.22f));
    });

    private static Mesh Tuft()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<ByteColor>();
        var indices = new List<ushort>();
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3f;
            var side = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.2f;
            var normal = Vector3.Normalize(new Vector3(-side.Z, 0.6f, side.X));
            int b = vertices.Count;
            vertices.AddRange([-side, side, new Vector3(0f, 0.6f, 0f) + side * 0.3f]);
            normals.AddRange([normal, normal, normal]);
            colors.AddRange([new ByteColor(150, 160, 140), new ByteColor(150, 160, 140), new ByteColor(255, 255, 230)]);
            // Both faces, so a blade seen edge-on from behind is still drawn.
            indices.AddRange([(ushort)b, (ushort)(b + 2), (ushort)(b + 1), (ushort)b, (ushort)(b + 1), (ushort)(b + 2)]);
        }
        var mesh = new Mesh { Name = "GrassTuft", Vertices = vertices.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Indices = indices.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
