/*
 * Checks that terrains saved by TerrainSerialization come back the same, and that a failed save or
 * restore leaves the earlier file and the scene alone. Each test starts a game with
 * SnapshotFixtures.Game, whose callback builds the terrains, then saves to File1 in the test's own
 * temporary folder and loads from it. The round-trip tests compare the restored terrain with the
 * live original, which stays in the scene. The last test drives the same save and restore through
 * SnapshotKeys with scripted key presses, where a restore also takes the old terrain out of play.
 */
using System.Numerics;
using System.Reflection;
using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Tests.Terrain;

public sealed class TerrainSnapshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-snapshot").FullName;

    /// <summary>
    /// The last test relies on this being the path that TerrainSerialization picks by itself under
    /// the game's folder.
    /// </summary>
    private string File1 => Path.Join(_dir, TerrainSerialization.FileName);

    /// <summary>
    /// Found by reflection, so a new public field on TerrainSurface is compared without touching
    /// the tests: either the snapshot carries it or its name joins the exclusions. TerrainData and
    /// MaterialTemplate are left out because the tests check them separately.
    /// </summary>
    private static readonly FieldInfo[] Settings = typeof(TerrainSurface).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name is not (nameof(TerrainSurface.TerrainData) or nameof(TerrainSurface.MaterialTemplate)
            // Drawing settings outside the record; the snapshot keys carry them over to a restored terrain.
            or nameof(TerrainSurface.TreeTriangleBudget) or nameof(TerrainSurface.SplatTextureDistance)
            or nameof(TerrainSurface.TintMap))).ToArray();

    /// <summary>
    /// Runs a full generated level through save, load and save again, comparing values first and
    /// then the raw bytes.
    /// </summary>
    [Fact]
    public void The_generated_level_round_trips_bit_for_bit()
    {
        var level = GeneratedLevel.Generate(5);
        TerrainData data = null!;
        TerrainSurface? original = null;
        using var game = SnapshotFixtures.Game(_dir, () =>
        {
            LevelTerrainTools.Build(level);
            // Build fills in the entry's terrain, so this can only be read after it.
            original = level.Entries[0].Terrain!;
            original.HeightmapPixelError = 7.5f;
            data = original.TerrainData!;
            // A rut and a fallen tree, as driving leaves them.
            data.SetHeights(100, 200, new float[,] { { 0.01f, 0.02f } });
            var fallen = data.GetTreeInstance(3);
            data.SetTreeInstance(3, fallen with { HeightScale = 0f, Rotation = 2.5f });
            // Only a grass template's name travels (it is not restored), so a restored terrain re-saves without it.
            foreach (var d in data.DetailPrototypes) d.Prototype = null;
            return null;
        });

        // The result is the number of records written.
        Assert.Equal(1, TerrainSerialization.SaveTerrain(File1, original!));
        // Kept in memory because the second save at the end overwrites the same file.
        var first = File.ReadAllBytes(File1);
        var loaded = Assert.Single(TerrainSerialization.LoadTerrain(File1)!);
        var copy = loaded.TerrainData!;

        Assert.Equal((original!.Node.Name, original.Node.Position), (loaded.Node.Name, loaded.Node.Position));
        foreach (var f in Settings) Assert.Equal(f.GetValue(original), f.GetValue(loaded));
        Assert.Equal((data.Name, data.Size, data.HeightmapResolution, data.AlphamapResolution, data.DetailResolution, data.BaseMapResolution),
            (copy.Name, copy.Size, copy.HeightmapResolution, copy.AlphamapResolution, copy.DetailResolution, copy.BaseMapResolution));
        int res = data.HeightmapResolution;
        // Exact equality, with no tolerance: the rut written above has to return as the same
        // floats.
        Assert.Equal(data.GetHeights(0, 0, res, res), copy.GetHeights(0, 0, res, res));
        Assert.Equal(data.TreeInstances, copy.TreeInstances);
        Assert.Equal(data.TreePrototypes.Select(p => p.Template), copy.TreePrototypes.Select(p => p.Template));
        Assert.Equal(data.TerrainLayers.Select(l => (l.DiffuseTexture, l.Color)), copy.TerrainLayers.Select(l => (l.DiffuseTexture, l.Color)));
        // Splat weights travel as 8-bit image channels.
        int a = data.AlphamapResolution;
        // The original weights are rounded to what eight bits can hold before comparing: 0.5
        // becomes 127.5, rounds to 128 and returns as 128 / 255, about 0.502.
        var expected = data.GetAlphamaps(0, 0, a, a);
        var actual = copy.GetAlphamaps(0, 0, a, a);
        for (int r = 0; r < a; r++)
            for (int c = 0; c < a; c++)
                for (int l = 0; l < data.AlphamapLayers; l++)
                    Assert.Equal(MathF.Round(expected[r, c, l] * 255f) / 255f, actual[r, c, l]);
        Assert.NotNull(loaded.Node.Get<TerrainCollider>());
        var point = original.Node.Position + new Vector3(300f, 0f, 400f);
        // Sampled away from the terrain's corner, so the lookup goes through the restored
        // position, size and heights together.
        Assert.Equal(original.HeightAt(point), loaded.HeightAt(point));

        // What was restored saves to the very same bytes.
        TerrainSerialization.SaveTerrain(File1, loaded);
        // Catches state the comparisons above do not look at, and any drift from repeated rounding
        // of the splat weights.
        Assert.Equal(first, File.ReadAllBytes(File1));
    }

    /// <summary>
    /// Uses a small hand-made terrain to reach record parts such as normal maps, metallic values,
    /// detail layers and a material.
    /// </summary>
    [Fact]
    public void Every_record_part_of_a_small_terrain_round_trips()
    {
        var data = SnapshotFixtures.SmallData();
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", new Vector3(5f, -2f, 7f), data, withMaterial: true));
        var original = SnapshotFixtures.LiveTerrains()[0];
        TerrainSerialization.SaveTerrains(File1, [original]);
        var loaded = Assert.Single(TerrainSerialization.LoadTerrain(File1)!);
        var copy = loaded.TerrainData!;

        foreach (var f in Settings) Assert.Equal(f.GetValue(original), f.GetValue(loaded));
        Assert.Null(loaded.MaterialTemplate);   // only its name travels
        Assert.Equal(data.TreeInstances, copy.TreeInstances);
        Assert.Equal(data.GetDetailLayer(0, 0, 16, 16, 0), copy.GetDetailLayer(0, 0, 16, 16, 0));
        // Compared without rounding, unlike the generated level, so the fixture's weights must be
        // values that eight bits hold exactly.
        Assert.Equal(data.GetAlphamaps(0, 0, 16, 16), copy.GetAlphamaps(0, 0, 16, 16));
        var layer = copy.TerrainLayers[0];
        Assert.Equal((GroundTextures.For(Season.Summer)[GroundLayers.Rock], 0.5f, 0.25f), (layer.NormalMapTexture, layer.NormalScale, layer.Metallic));
        // A layer saved without a normal map must come back with null, not with its neighbour's
        // texture.
        Assert.Null(copy.TerrainLayers[1].NormalMapTexture);
        var detail = Assert.Single(copy.DetailPrototypes);
        // The detail's texture is found again by name, while its template stays null because only
        // the name is stored.
        Assert.Equal((GroundTextures.For(Season.Summer)[GroundLayers.Grass], (Template?)null, 2), (detail.PrototypeTexture, detail.Prototype, detail.RenderMode));
    }

    /// <summary>
    /// Null entries and terrains without data are skipped, so the count must be taken from what is
    /// written and not from the list's length.
    /// </summary>
    [Fact]
    public void The_count_at_the_front_counts_only_the_records_written()
    {
        using var game = SnapshotFixtures.Game(_dir, () =>
        {
            SnapshotFixtures.TerrainNode("Empty", Vector3.Zero, null);
            return SnapshotFixtures.TerrainNode("Small", Vector3.Zero, SnapshotFixtures.SmallData());
        });
        var live = SnapshotFixtures.LiveTerrains();
        // Three entries go in: null, "Empty" without data, and "Small". Only the last gives a
        // record, hence 1 here and the little-endian bytes 1, 0, 0, 0 at the front.
        Assert.Equal(1, TerrainSerialization.SaveTerrains(File1, [null, .. live]));
        Assert.Equal([1, 0, 0, 0], File.ReadAllBytes(File1)[..4]);
        Assert.Single(TerrainSerialization.LoadTerrain(File1)!);

        Assert.Equal(0, TerrainSerialization.SaveTerrains(File1, []));
        Assert.Equal([0, 0, 0, 0], File.ReadAllBytes(File1));
        int nodes = SnapshotFixtures.NodeCount(game);
        // An empty snapshot is valid and gives an empty array; null is kept for a missing or
        // refused file.
        Assert.Empty(TerrainSerialization.LoadTerrain(File1)!);
        Assert.Equal(nodes, SnapshotFixtures.NodeCount(game));
    }

    /// <summary>
    /// Takes a good snapshot first, then breaks the terrain, so that there is an earlier file to
    /// lose.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_name_its_textures_fails_and_keeps_the_previous_snapshot()
    {
        var data = SnapshotFixtures.SmallData();
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", Vector3.Zero, data));
        var terrain = SnapshotFixtures.LiveTerrains()[0];
        TerrainSerialization.SaveTerrain(File1, terrain);
        var before = File.ReadAllBytes(File1);

        data.TerrainLayers[2].DiffuseTexture = null;
        var e = Assert.Throws<InvalidOperationException>(() => TerrainSerialization.SaveTerrain(File1, terrain));
        Assert.Contains("layer 2 has no diffuse texture", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(File1));
        // The pattern matches the snapshot and also its ".tmp" neighbour, so a temporary file left
        // behind by the failed save fails the test.
        Assert.Equal([TerrainSerialization.FileName], Directory.GetFiles(_dir, "MyTerrain*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_into_a_folder_that_cannot_take_it_keeps_the_previous_snapshot()
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", Vector3.Zero, SnapshotFixtures.SmallData()));
        var terrain = SnapshotFixtures.LiveTerrains()[0];
        // Four zero bytes are a complete snapshot of no terrains, and easy to tell from anything a
        // save of this terrain would write.
        File.WriteAllBytes(File1, [0, 0, 0, 0]);
        // A folder where the temporary file would go: the write fails before the old file is touched.
        Directory.CreateDirectory(File1 + ".tmp");
        // Which of the two exceptions comes from opening a folder as a file depends on the
        // platform, so both are accepted.
        var e = Assert.ThrowsAny<Exception>(() => TerrainSerialization.SaveTerrain(File1, terrain));
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());
        Assert.Equal([0, 0, 0, 0], File.ReadAllBytes(File1));
    }

    /// <summary>
    /// A missing file is reported in the log and by a null result, not by an exception.
    /// </summary>
    [Fact]
    public void Restoring_with_no_snapshot_logs_not_found_and_changes_nothing()
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", Vector3.Zero, SnapshotFixtures.SmallData()));
        int nodes = SnapshotFixtures.NodeCount(game);
        Assert.Null(TerrainSerialization.LoadTerrain(File1));
        Assert.Contains(game.Entries, e => e.Message == File1 + " not found.");
        Assert.Equal(nodes, SnapshotFixtures.NodeCount(game));
    }

    /// <summary>
    /// Follows one session: restore with no file, save, change, restore, and restore once more.
    /// </summary>
    [Fact]
    public void The_keys_save_and_restore_the_level_terrain_in_place()
    {
        var data = SnapshotFixtures.SmallData();
        TerrainSerialization? serialization = null;
        using var game = SnapshotFixtures.Game(_dir, () =>
        {
            var level = SnapshotFixtures.TerrainNode("Small", Vector3.Zero, data);
            var node = new Node("Terrain Snapshots");
            serialization = node.Add<TerrainSerialization>();
            serialization.terrains = [level.Get<TerrainSurface>()];
            node.Add<SnapshotKeys>();
            return level;
        });
        var input = new ScriptedInputSource();
        game.Engine.Input.Source = input;
        // Holds the key for two frames, feeding the scripted source that replaced the game's
        // input.
        void Press(Key key) => game.Press(key, heldFrames: 2, script: input);
        var level = SnapshotFixtures.LiveTerrains()[0];
        Assert.Equal(serialization!.SnapshotPath, File1);

        // Nothing has been saved yet, so the level's terrain must stay the only live one.
        Press(SnapshotKeys.Restore);
        Assert.Contains(game.Entries, e => e.Message.EndsWith(" not found.", StringComparison.Ordinal));
        Assert.Equal([level], SnapshotFixtures.LiveTerrains());

        Press(SnapshotKeys.Save);
        Assert.True(File.Exists(File1));
        data.SetHeights(0, 0, new float[,] { { 1f } });   // a change after the save, which the restore undoes

        Press(SnapshotKeys.Restore);
        var restored = Assert.Single(SnapshotFixtures.LiveTerrains());
        Assert.NotSame(level, restored);
        // The level's own terrain is switched off rather than destroyed, and drops out of the live
        // terrains.
        Assert.False(level.Node.IsActivated);
        Assert.Equal("grass", restored.Node.Tag);
        Assert.Equal(0f, restored.TerrainData!.GetHeight(0, 0));
        // The list must now point at the restored terrain, or the next save would write the one
        // that was switched off.
        Assert.Equal([restored], serialization.terrains);
        // Only the restored terrain is driven on now.
        var physics = restored.Node.Scene!.Physics;
        // The ray runs from y = 50 down to −50, and must hit the new collider rather than the old
        // one in the same place.
        Assert.True(physics.CastRay(new Vector3(32f, 50f, 32f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(restored.Node, hit.Collider.Node);

        // A terrain that itself came from a restore is destroyed when replaced, unlike the level's
        // own, so repeated restores do not pile up.
        Press(SnapshotKeys.Restore);
        Assert.True(restored.Node.IsDestroyed);
        Assert.Single(SnapshotFixtures.LiveTerrains());
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
