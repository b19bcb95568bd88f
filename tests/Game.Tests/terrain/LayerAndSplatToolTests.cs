/*
 * Tries the level tools as components in the rig's running game: loading a layer, changing ground
 * textures, enlarging mesh bounds and creating terrains. Some are set up through their fields and
 * act when a frame runs, so their results are checked after Frame; others are called directly. A
 * flag that starts a tool is cleared once the tool has acted. Textures pass through the area's
 * first entry on their way to the terrains.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Terrain;

public sealed class LayerAndSplatToolTests
{
    [Fact]
    public void Loading_a_layer_twice_leaves_one_and_the_earlier_is_destroyed()
    {
        using var rig = new TerrainToolRig();
        var template = Template.Build("Layer", root => root.Add<GeneratorLayer>());
        var loader = rig.Tools.Add<LoadTerrainLayer>();
        loader.terrainLayerPrefab = template;
        // The loader loads its template by itself during this frame; the direct call below is the
        // second load, which has to replace the first layer.
        rig.Game.Frame();
        var first = rig.Areas.CurrentLayer!;
        loader.InstantiateTerrainLayer();
        rig.Game.Frame();
        Assert.NotSame(first, rig.Areas.CurrentLayer);
        Assert.True(first.Node.IsDestroyed);
        var layers = new List<GeneratorLayer>();
        rig.Game.Engine.Scenes.ActiveScene!.FindAll(layers);
        Assert.Single(layers);
    }

    [Fact]
    public void A_layer_template_without_a_layer_component_loads_nothing()
    {
        using var rig = new TerrainToolRig();
        // The template is valid but has no GeneratorLayer on it, so there is nothing to become the
        // current layer.
        rig.Tools.Add<LoadTerrainLayer>().terrainLayerPrefab = Template.Build("Not A Layer", _ => { });
        rig.Game.Frame();
        Assert.Null(rig.Areas.CurrentLayer);
    }

    [Fact]
    public void New_textures_go_to_the_first_entry_and_the_area_applies_them_to_every_terrain()
    {
        using var rig = new TerrainToolRig();
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        var snow = new Texture(2, 2);
        changer.newSplatTextures = [snow];
        changer.change = true;
        rig.Game.Frame();
        Assert.False(changer.change);
        // Looked up on the second terrain, since the first entry alone would not show that the
        // area passed the texture on. Only as many layers change as there are textures: one here,
        // so layer 1 stays empty.
        Assert.Same(snow, rig.Second.TerrainData!.TerrainLayers[0].DiffuseTexture);
        Assert.Null(rig.Second.TerrainData.TerrainLayers[1].DiffuseTexture);
    }

    [Fact]
    public void More_textures_than_layers_stop_at_the_first_missing_layer_and_apply_nothing()
    {
        using var rig = new TerrainToolRig();
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        // One texture more than there are layers. The first entry's layers are filled before the
        // missing one throws, and the exception comes before the area applies them, so the entry
        // is changed but the terrains are not.
        changer.newSplatTextures = [.. Enumerable.Range(0, GroundLayers.Count + 1).Select(_ => new Texture(2, 2))];
        Assert.Throws<ArgumentOutOfRangeException>(changer.ChangeSplatTexture);
        Assert.Same(changer.newSplatTextures[1], rig.Area.Entries[0].SplatPrototypes[1].BaseTexture);
        Assert.Null(rig.Second.TerrainData!.TerrainLayers[0].DiffuseTexture);
    }

    [Fact]
    public void An_empty_texture_list_still_applies_the_first_entrys_textures()
    {
        using var rig = new TerrainToolRig();
        var mud = new Texture(2, 2);
        // Set on the entry itself and not through the tool, which shows that applying does not
        // depend on the tool's own list having anything in it.
        rig.Area.Entries[0].SplatPrototypes[1].BaseTexture = mud;
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        changer.ChangeSplatTexture();
        Assert.Same(mud, rig.Second.TerrainData!.TerrainLayers[1].DiffuseTexture);
    }

    [Fact]
    public void Mesh_bounds_are_tall_and_scaled_across_and_logged()
    {
        using var rig = new TerrainToolRig();
        var node = new Node("Water") { LocalScale = new Vector3(2f, 3f, 4f) };
        var mesh = Primitives.Box(Vector3.One);
        node.Add<MeshDrawer>().Mesh = mesh;
        node.Add<MeshBounds>();
        // Has no mesh to enlarge, so it must pass without an error and without a log line; the
        // single match below proves the latter.
        new Node("Empty").Add<MeshBounds>();
        rig.Game.Frame();
        // Across, a 1 m box gets ten times the node's scale: 2 gives 20 and 4 gives 40.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(20f, 4800f, 40f)), mesh.Bounds);
        Assert.Single(rig.Game.Entries, e => e.Message.Contains(" new bounds "));
        // The vector formats itself on both sides, so the text matches whatever the culture's
        // number format.
        Assert.Contains(rig.Game.Entries, e => e.Message == "Water new bounds " + new Vector3(20f, 4800f, 40f));
    }

    [Fact]
    public void The_create_flag_creates_the_missing_terrains_once()
    {
        using var rig = new TerrainToolRig();
        // An entry has no terrain until one is created for it, so only this third one is missing.
        rig.Area.Entries.Add(new TerrainEntry { Name = "Third", Position = new Vector3(1024f, 0f, -1024f), HeightmapResolution = 33 });
        var creator = rig.Tools.Add<CreateTerrain>();
        creator.createTerrain = true;
        rig.Game.Frame();
        Assert.False(creator.createTerrain);
        Assert.NotNull(rig.Area.Entries[2].Terrain);
        // The area grows with the new terrain: from x = −1024 to 2048 is 3072 m, while the depth
        // stays at one terrain's 1024 m.
        Assert.Equal(new Rect(-1024f, -1024f, 3072f, 1024f), rig.Area.TotalArea);
    }
}
