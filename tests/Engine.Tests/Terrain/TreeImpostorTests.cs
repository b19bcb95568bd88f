using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Terrain;

/// <summary>Far trees drawn as cards cut out in the shape of the tree.</summary>
public class TreeImpostorTests
{
    private static InstancedDraw[] Cards(DrawList3D list) => list.Instanced.ToArray().Where(b => b.Material.Cutout).ToArray();
    private static InstancedDraw[] Meshes(DrawList3D list) => list.Instanced.ToArray().Where(b => !b.Material.Cutout).ToArray();
    private static IEnumerable<Vector3> Places(InstancedDraw b) => b.Models.Take(b.Count).Select(m => m.Translation);

    [Fact]
    public void A_far_tree_is_a_card_in_its_meshes_shape_and_colour_turned_to_the_eye_and_a_new_look_makes_a_new_card()
    {
        using var game = new HeadlessGame().WithScene("S", _ => { });
        game.Load("S");
        // A brown block 2 m across (x) and 3 m deep (z), from 1 to 5 m up: the card spans the 1.5 m the block reaches
        // from its axis either way and the block's height, so the block fills the middle two thirds of the card's width.
        var block = Primitives.Box(new Vector3(2f, 4f, 3f));
        var tree = Template.Build("Block Tree", root =>
        {
            var drawer = new Node("Shape", root) { LocalPosition = new Vector3(0f, 3f, 0f) }.Add<MeshDrawer>();
            drawer.Mesh = block;
            drawer.Material = new Material("bark", new Color(0.5f, 0.3f, 0.1f));
        });
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(400f, 10f, 400f) };
        data.TreePrototypes = [new TreePrototype { Template = tree }];
        data.TreeInstances = [new TreeInstance { Position = new Vector3(0.5f, 0f, 0.5f), WidthScale = 1f, HeightScale = 2f }];
        var surface = new Node("Ground") { Position = new Vector3(-200f, 0f, -200f) }.Add<TerrainSurface>();
        surface.TerrainData = data;
        surface.TreeBillboardDistance = 50f;
        var eye = new Node("Camera") { Position = new Vector3(0f, 5f, -120f) };
        var camera = eye.Add<SceneCamera>();
        camera.FarPlane = 1000f;

        var list = game.Engine.Rendering.Collect(camera);
        Assert.Empty(Meshes(list));
        var card = Assert.Single(Cards(list));
        Assert.Equal(1, card.Count);
        var texture = card.Material.BaseTexture!;
        bool Solid(float u, float v) => texture.GetPixel((int)(u * texture.Width), (int)(v * texture.Height)).A == 255;
        Assert.True(Solid(0.5f, 0.5f) && Solid(0.2f, 0.1f) && Solid(0.8f, 0.9f));
        Assert.False(Solid(0.1f, 0.5f) || Solid(0.9f, 0.5f));
        var brown = texture.GetPixel(texture.Width / 2, texture.Height / 2);
        Assert.True(brown.R > brown.G && brown.G > brown.B, $"{brown} is not the block's brown");

        // 3 m wide, 4 m tall times the tree's height scale, standing at the block's foot, its face (+z) toward the eye.
        var model = card.Models[0];
        Assert.Equal(3f, new Vector3(model.M11, model.M12, model.M13).Length(), 1e-3f);
        Assert.Equal(8f, new Vector3(model.M21, model.M22, model.M23).Length(), 1e-3f);
        Assert.Equal(new Vector3(0f, 2f, 0f), model.Translation);
        var facing = Vector3.Normalize(new Vector3(model.M31, 0f, model.M33));
        Assert.True(Vector3.Dot(facing, -Vector3.UnitZ) > 0.999f, $"the card faces {facing}");

        // A season's change swaps the mesh: the card follows, and the first look's card comes back with its mesh.
        var first = card.Material;
        var drawer = tree.Root.Find("Shape")!.Get<MeshDrawer>()!;
        drawer.Mesh = Primitives.Box(new Vector3(3f, 4f, 3f));
        data.TreePrototypes = data.TreePrototypes;
        var second = Assert.Single(Cards(game.Engine.Rendering.Collect(camera))).Material;
        Assert.NotSame(first, second);
        Assert.True(second.BaseTexture!.GetPixel(2, texture.Height / 2).A == 255, "the wider block fills the card");
        drawer.Mesh = block;
        data.TreePrototypes = data.TreePrototypes;
        Assert.Same(first, Assert.Single(Cards(game.Engine.Rendering.Collect(camera))).Material);

        // Near, the tree is its mesh again.
        eye.Position = new Vector3(0f, 5f, -30f);
        list = game.Engine.Rendering.Collect(camera);
        Assert.Empty(Cards(list));
        Assert.Equal(1, Assert.Single(Meshes(list)).Count);
    }

    [Fact]
    public void Trees_past_the_billboard_distance_or_the_budget_are_cards_and_cast_nothing_and_none_is_lost()
    {
        using var g = new WheelTestGround(trees: 2000);
        g.GiveTreesALook();
        var terrain = GameEngine.Current.Scenes.FindFirst<TerrainSurface>()!;
        var cam = new Node("Camera") { Position = new Vector3(0, 14, -200) }.Add<SceneCamera>();
        cam.FarPlane = 2000f;
        var eye = cam.Node.Position;
        var rendering = GameEngine.Current.Rendering;

        // As meshes only, and without a budget: every tree in reach.
        terrain.TreeTriangleBudget = int.MaxValue;
        terrain.TreeBillboardDistance = 10_000f;
        var all = rendering.Collect(cam);
        Assert.Empty(Cards(all));
        int trees = Meshes(all).Sum(b => b.Count);
        Assert.True(trees > 50, $"only {trees} trees in view");

        // Cards from 60 m: each tree turns at its own distance within the next 30 %, and every tree still shows.
        terrain.TreeBillboardDistance = 60f;
        var list = rendering.Collect(cam);
        Assert.All(Meshes(list).SelectMany(Places), p => Assert.InRange(Vector3.Distance(p, eye), 0f, 78f));
        Assert.All(Cards(list).SelectMany(Places), p => Assert.True(Vector3.Distance(p, eye) > 60f));
        Assert.True(Cards(list).Sum(b => b.Count) > 0);
        Assert.Equal(trees, Meshes(list).Sum(b => b.Count) + Cards(list).Sum(b => b.Count));

        // With the budget spent, the rest of the near trees are cards too rather than missing.
        terrain.TreeTriangleBudget = 92 * 5;
        list = rendering.Collect(cam);
        Assert.InRange(Meshes(list).Sum(b => b.Count), 0, 5);
        Assert.Equal(trees, Meshes(list).Sum(b => b.Count) + Cards(list).Sum(b => b.Count));

        var casters = new DrawList3D { Casters = true };
        rendering.Collect(cam, cam.Frustum, casters);
        Assert.Empty(Cards(casters));
    }
}
