/*
 * Checks what a change of season does to tree meshes, grass colour and ground textures, and that a
 * felled tree looks like the one it replaces. Season changes alter templates shared by the whole
 * process, so the class belongs to a named collection and the winter test turns back to summer
 * even when an assertion fails. The texture test instead loads images by path over a few frames,
 * with one path broken on purpose.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>The seasons on the trees and grass, and a felled tree keeping the shape of the one it replaces.</summary>
[Collection(SeasonCollection.Name)]
public sealed class SeasonTests
{
    /// <summary>
    /// The mesh is read afresh from the template's shape node at each call, so calls before and
    /// after a turn can be compared.
    /// </summary>
    private static Mesh ShapeOf(Mudlark.Engine.Scenes.Template tree) => tree.Root.Find(TreeTemplates.ShapeNode)!.Get<MeshDrawer>()!.Mesh!;

    [Fact]
    public void Winter_strips_the_broadleaves_keeps_the_pines_needles_frosts_the_grass_and_summer_brings_it_all_back()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        data.TreePrototypes = [new TreePrototype { Template = TerrainResources.Pine }, new TreePrototype { Template = TerrainResources.Broadleaf }];
        var tuft = LevelObjects.GrassTuft();
        data.DetailPrototypes = [new DetailPrototype { Prototype = tuft }];
        var seasons = rig.Tools.Add<SeasonKey>();
        Season? heard = null;
        seasons.Changed += s => heard = s;
        // The summer looks are taken before the turn, because the same templates and tuft are
        // changed in place.
        var summerLeaves = ShapeOf(TerrainResources.Broadleaf);
        var summerPine = ShapeOf(TerrainResources.Pine);
        var summerGrass = tuft.Root.Get<MeshDrawer>()!.Material!.Color;
        try
        {
            seasons.TurnTo(Season.Winter);
            Assert.Equal(Season.Winter, heard);
            // Leaves are the green faces: the summer crown has them, the winter tree only bark.
            static bool Green(ByteColor c) => c.G > c.R * 1.3f;
            Assert.Contains(summerLeaves.Colors, Green);
            Assert.DoesNotContain(ShapeOf(TerrainResources.Broadleaf).Colors, Green);
            // The pine keeps its form; snow whitens some of its faces.
            var snowy = ShapeOf(TerrainResources.Pine);
            // An equal triangle count shows that the needles were kept; the colours are what may
            // differ.
            Assert.Equal(summerPine.TriangleCount, snowy.TriangleCount);
            Assert.Contains(snowy.Colors, c => c.R > 200 && c.G > 200 && c.B > 200);
            // Without this check, faces that were already white in summer would make the snow
            // check pass.
            Assert.DoesNotContain(summerPine.Colors, c => c.R > 200 && c.G > 200 && c.B > 200);
            Assert.True(tuft.Root.Get<MeshDrawer>()!.Material!.Color.B > summerGrass.B + 0.3f, "the grass is not frosted");
        }
        finally
        {
            // Later tests would otherwise start with winter trees.
            seasons.TurnTo(Season.Summer);
        }
        // Summer must bring back the very same mesh object, not an equal rebuild.
        Assert.Same(summerLeaves, ShapeOf(TerrainResources.Broadleaf));
        Assert.Equal(summerGrass, tuft.Root.Get<MeshDrawer>()!.Material!.Color);
    }

    [Fact]
    public void The_seasons_ground_textures_load_by_name_ahead_and_a_name_that_finds_nothing_keeps_the_built_in_one()
    {
        using var rig = new TerrainToolRig();
        TerrainResources.AddTo(rig.Game.Engine.NamedResources);
        var textures = rig.Tools.Add<SeasonTextures>();
        textures.sets = SeasonTextures.HandlesOfLevel();
        // The path is broken before the first frame runs, so the load by name meets the bad one.
        textures.sets[(int)Season.Autumn][1].path = "Assets/Resources/Ground/Nowhere.png";
        rig.Game.Frames(3);

        Assert.Equal(GroundTextures.For(Season.Winter), textures.For(Season.Winter));
        // The winter result alone could come from the built-in textures, so the handles are
        // checked too for having really loaded.
        Assert.All(textures.sets[(int)Season.Winter], h => Assert.NotNull(h.obj));
        // The missing one is said and stood in for by the layer's built-in texture.
        Assert.Null(textures.sets[(int)Season.Autumn][1].obj);
        Assert.Equal(GroundTextures.For(Season.Autumn), textures.For(Season.Autumn));
        // One log entry for the missing path: the failure is reported, and not repeated in later
        // frames.
        Assert.Single(rig.Game.Entries, e => e.Message.Contains("Ground/Nowhere.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_felled_broadleaf_falls_as_a_broadleaf_though_the_remover_copies_the_first_kind()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        data.TreePrototypes = [new TreePrototype { Template = TreeTemplates.Pine() }, new TreePrototype { Template = TreeTemplates.Broadleaf() }];
        data.TreeInstances = [new TreeInstance { Position = new Vector3(0.5f, 0f, 0.5f), WidthScale = 1f, HeightScale = 1f, PrototypeIndex = 1 }];
        var remover = rig.Tools.Add<RemoveTree>();
        remover.removeTree = true;
        rig.Game.Frames(3);
        // The copy carries the name of the first prototype, Pine, although the felled tree has
        // prototype index 1. The mesh is what tells its kind.
        var felled = rig.Game.Engine.Scenes.ActiveScene!.FindNode("Pine")!;
        Assert.Same(ShapeOf(data.TreePrototypes[1].Template!), felled.Find(TreeTemplates.ShapeNode)!.Get<MeshDrawer>()!.Mesh);
    }
}

/// <summary>Tests that turn the process-wide tree looks run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SeasonCollection
{
    /// <summary>
    /// Classes that use this name in their Collection attribute do not run in parallel with each
    /// other.
    /// </summary>
    public const string Name = "Seasons";
}
