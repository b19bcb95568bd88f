/*
 * Feeds altered bytes of a good terrain snapshot to TerrainSerialization.LoadTerrain and checks
 * what comes back. Each test first starts a game whose scene holds the "Small" fixture terrain,
 * because Snapshot saves the live terrain of that game; it then changes the bytes in memory and
 * loads them. A refusal shows as a null result, a logged error and an unchanged node count, while
 * an accepted load yields terrains to inspect or to run a frame with. Byte offsets and replaced
 * names rely on the exact layout of the fixture's record, so changing the format or the fixture
 * moves them.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using StbImageWriteSharp;
using Xunit.Abstractions;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>
/// Damaged snapshots: every truncation, random bit flips, huge counts and hostile floats at every offset, hostile
/// names and an oversized image. Each either loads, and then goes through a frame of physics with a body falling
/// onto it without an error, or is refused with a format error; a refused one creates nothing.
/// </summary>
public sealed class SnapshotFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the cases never share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-fuzz").FullName;

    /// <summary>
    /// Needs a running game with at least one live terrain, since it saves the first one found;
    /// call it after SnapshotFixtures.Game.
    /// </summary>
    private static byte[] Snapshot(string path)
    {
        TerrainSerialization.SaveTerrains(path, [SnapshotFixtures.LiveTerrains()[0]]);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Yields lazily, L + 6000 + 8 × (L − 3) cases for a snapshot of L bytes. Each case starts from
    /// a fresh copy, so damage does not add up and the description alone is enough to rebuild a
    /// failing input.
    /// </summary>
    private static IEnumerable<(string what, byte[] bytes)> Mutations(byte[] good)
    {
        // Stops at Length − 1, so the undamaged snapshot is not among the cuts; n = 0 gives the
        // empty file.
        for (int n = 0; n < good.Length; n++) yield return ($"cut to {n}", good[..n]);
        // The fixed seed repeats the same flips on each run, so a reported bit and byte can be
        // looked up again.
        var random = new Random(16);
        for (int i = 0; i < 6000; i++)
        {
            var b = (byte[])good.Clone();
            int at = random.Next(b.Length), bit = random.Next(8);
            b[at] ^= (byte)(1 << bit);
            yield return ($"bit {bit} of byte {at}", b);
        }
        // Steps one byte at a time rather than four, because names of varying length leave the
        // counts at unaligned offsets. The smaller values, 1048576 and 99, can get past a check
        // that only catches negative or enormous counts.
        foreach (int huge in new[] { int.MaxValue, -1, 1 << 20, 99 })
            for (int at = 0; at + 4 <= good.Length; at++)
            {
                var b = (byte[])good.Clone();
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), huge);
                yield return ($"{huge} at byte {at}", b);
            }
        // Numbers the physics aborts on, or the grass runs out of memory over, in every place a float can be.
        foreach (float hostile in new[] { float.NaN, float.PositiveInfinity, 1e38f, -1e38f })
            for (int at = 0; at + 4 <= good.Length; at++)
            {
                var b = (byte[])good.Clone();
                BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at), hostile);
                yield return ($"{hostile} at byte {at}", b);
            }
    }

    /// <summary>
    /// One game serves all the cases, so whatever a case adds has to be gone before the next one
    /// starts.
    /// </summary>
    [Fact]
    public void Damaged_snapshots_are_refused_whole_and_never_crash()
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", default, SnapshotFixtures.SmallData()));
        game.ExpectError("was not loaded");
        var good = Snapshot(Path.Join(_dir, "good.dat"));
        // Something for the restored terrain and its trees to meet in the broad phase and the contacts.
        var ball = new Node("ball") { Position = new System.Numerics.Vector3(20f, 12f, 20f) };
        // The ball spans y = 4 to 20 around its centre at 12 and moves down at 40 m/s.
        ball.Add<SphereCollider>().Radius = 8f;
        ball.Add<PhysicsBody>().Velocity = new System.Numerics.Vector3(0f, -40f, 0f);
        game.Frame();
        int cases = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        foreach (var (what, bytes) in Mutations(good))
        {
            cases++;
            // Counted anew for each case, as the baseline for the refusal check below.
            int nodes = SnapshotFixtures.NodeCount(game);
            TerrainSurface[]? loaded;
            // Rethrown with the mutation's description, without which a failure among thousands of
            // cases could not be traced to its bytes.
            try { loaded = TerrainSerialization.LoadTerrain(bytes, what); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{what}: {e}"); }
            if (loaded == null)
            {
                refused++;
                Assert.True(nodes == SnapshotFixtures.NodeCount(game), $"{what}: a refused file created nodes");
            }
            else
            {
                // Refusals of earlier cases are already in the error list, so only growth during
                // this frame counts against the load.
                int errors = game.Errors.Count();
                try { game.Frame(); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"{what}: the frame after the load threw {e}"); }
                if (game.Errors.Count() != errors) throw new Xunit.Sdk.XunitException($"{what}: the frame after the load logged {game.Errors.Last().Message}");
                // Destroyed at once, or accepted terrains would pile up and later frames would
                // test many of them together.
                foreach (var t in loaded) Node.DestroyAtOnce(t.Node);
            }
        }
        output.WriteLine($"{cases} damaged snapshots, {refused} refused, {clock.Elapsed.TotalSeconds:F1} s");
        // There are exactly good.Length cuts, so passing also takes at least one refusal among the
        // other mutations.
        Assert.True(refused > good.Length, "every truncation at least is refused");
    }

    // Offsets in the fixture's snapshot: the count, then the record of "Small" (no material), whose data ends in two
    // trees (60 bytes each) and one 16 x 16 detail layer.
    private const int TerrainPosition = 4 + 9, Shadows = TerrainPosition + 12 + 4, DetailDistance = Shadows + 4 + 1 + 4;
    private const int Reflections = TerrainPosition + 12 + 4 + 4 + 1 + 4 + 4 + 1 + 1 + 4 + 4 + 4 + 16 + 1 + 4 + 16;
    /// <summary>
    /// 138 from the front. The trees start 384 bytes before the end (8 + 256 + 120), and within a
    /// tree the position's three floats fill bytes 36 to 47, right before the prototype index at
    /// 48.
    /// </summary>
    private const int DataSize = 4 + 109 + 9 + 16;
    private const int FromEnd = 8 + 16 * 16 + 2 * 60, TreePosition = 36, TreePrototype = 48;

    /// <summary>
    /// Whole numbers pass through the float column and are cast back when written. Position + 8 is
    /// the third coordinate, z. The last row expects "of the 2" because the fixture has two tree
    /// prototypes.
    /// </summary>
    public static TheoryData<string, int, bool, float, string> HostileValues => new()
    {
        // what, offset (negative: from the end of the trees), written as a float, value, what the refusal expects
        { "a terrain at no place", TerrainPosition, true, float.NaN, "a terrain position coordinate" },
        { "a terrain far away", TerrainPosition + 8, true, 1e30f, "a terrain position coordinate" },
        { "a shadow mode the engine has not", Shadows, false, 7, "a shadow-casting mode (Off, On, BothSides, OnlyShadow), not 7" },
        { "grass to the horizon", DetailDistance, true, 1e9f, "a detail distance in metres from 0 to 1000" },
        { "a reflection usage the engine has not", Reflections, false, -3, "a reflection probe usage" },
        { "a terrain as large as a float", DataSize, true, 1e38f, "a terrain size in metres" },
        { "a tree at infinity", -FromEnd + TreePosition, true, float.PositiveInfinity, "a tree position as a fraction of the terrain" },
        { "a tree of no prototype", -FromEnd + TreePrototype, false, 7, "a tree prototype index of the 2 from 0 to 1, not 7" },
    };

    /// <summary>
    /// Overwrites one field, then requires a null result, no new nodes and a single error that
    /// names the byte and the expected range.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_hostile_number_is_refused_whole_at_its_byte_offset(string what, int offset, bool asFloat, float value, string expected)
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", default, SnapshotFixtures.SmallData()));
        game.ExpectError("was not loaded");
        var bytes = Snapshot(Path.Join(_dir, "good.dat"));
        // A negative offset counts back from the end: −384 + 36 puts the tree position at Length −
        // 348.
        int at = offset < 0 ? bytes.Length + offset : offset;
        // The field's own type decides the bytes: 7 as an integer is 07 00 00 00, while as a float
        // it would be a different bit pattern.
        if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), value);
        else BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), (int)value);
        int nodes = SnapshotFixtures.NodeCount(game);
        Assert.Null(TerrainSerialization.LoadTerrain(bytes, what));
        Assert.Equal(nodes, SnapshotFixtures.NodeCount(game));
        var line = Assert.Single(game.Errors).Message;
        Assert.Contains($"at byte {at}: expected {expected}", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unknown names do not refuse the snapshot: the terrain loads with null in their place and one
    /// warning lists them.
    /// </summary>
    [Fact]
    public void Names_of_resources_the_game_has_not_are_restored_empty_with_one_warning()
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", default, SnapshotFixtures.SmallData()));
        var bytes = Snapshot(Path.Join(_dir, "good.dat"));
        // "grass (Summer)" names the first layer's texture and the detail's; "Pine" a tree template.
        foreach (var (name, unknown) in new[] { ("grass", "gr\u001bss"), ("Pine", "Pint") })
        {
            var from = System.Text.Encoding.ASCII.GetBytes(name);
            // The replacements are as long as the names, so stored lengths and later offsets stay
            // right. Each pass removes one occurrence and the new text does not contain the old,
            // which ends the loop.
            for (int at = bytes.AsSpan().IndexOf(from); at >= 0; at = bytes.AsSpan().IndexOf(from))
                System.Text.Encoding.ASCII.GetBytes(unknown).CopyTo(bytes, at);
        }
        var loaded = Assert.Single(TerrainSerialization.LoadTerrain(bytes, "unknown names")!);
        Assert.Null(loaded.TerrainData!.TerrainLayers[0].DiffuseTexture);
        Assert.Null(loaded.TerrainData.TreePrototypes[0].Template);
        var warning = Assert.Single(game.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unknown names", StringComparison.Ordinal)).Message;
        Assert.Contains("Template \"Pint\"", warning, StringComparison.Ordinal);
        Assert.Contains("gr\\u001Bss", warning, StringComparison.Ordinal);
        game.Frame();
    }

    /// <summary>
    /// Each hostile text is five ASCII characters, the length of "grass". "../Gr" makes the stored
    /// name "../Gr (Summer)", which from the resources folder would be the image planted one level
    /// up.
    /// </summary>
    [Theory]
    [InlineData("../Gr")]
    [InlineData("/Gras")]
    [InlineData("C:Gra")]
    [InlineData("Gr\0ss")]
    [InlineData("..\\Gr")]
    public void A_name_that_leaves_the_resource_folder_finds_nothing(string hostile)
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", default, SnapshotFixtures.SmallData()));
        // Something to find, should a name get out of the folder.
        game.Engine.NamedResources.Folder = Path.Join(_dir, "resources");
        // The first layer's texture is "grass (Summer)": its first five letters give way to the hostile ones.
        File.WriteAllBytes(Path.Join(_dir, "Gr (Summer).png"), File.ReadAllBytes(PngPath(_dir, 1)));
        var bytes = Snapshot(Path.Join(_dir, "good.dat"));
        var name = "grass"u8.ToArray();
        int at = bytes.AsSpan().IndexOf(name);
        System.Text.Encoding.ASCII.GetBytes(hostile).CopyTo(bytes, at);
        var loaded = Assert.Single(TerrainSerialization.LoadTerrain(bytes, "hostile")!);
        Assert.Null(loaded.TerrainData!.TerrainLayers[0].DiffuseTexture);
    }

    /// <summary>
    /// Replaces the first embedded image together with its length prefix, so that only its
    /// dimensions disagree with the terrain's 16 x 16 weights.
    /// </summary>
    [Fact]
    public void An_oversized_image_is_refused_before_it_is_decoded()
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", default, SnapshotFixtures.SmallData()));
        game.ExpectError("16 x 16 alphamap weights");
        var good = Snapshot(Path.Join(_dir, "good.dat"));
        // The first image follows the image count; swap it for a 4096² one.
        int at = good.AsSpan().IndexOf(new byte[] { 0x89, 0x50, 0x4E, 0x47 }) - 4;
        int length = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(at));
        var huge = File.ReadAllBytes(PngPath(_dir, 4096));
        var bytes = new List<byte>(good[..at]);
        R_SerializationHelper.SerializeInt(bytes, huge.Length);
        bytes.AddRange(huge);
        // Resumes after the old prefix and the old image, 4 + length bytes on, so the rest of the
        // record still follows directly.
        bytes.AddRange(good[(at + 4 + length)..]);
        int nodes = SnapshotFixtures.NodeCount(game);
        var clock = Stopwatch.StartNew();
        Assert.Null(TerrainSerialization.LoadTerrain(bytes.ToArray(), "oversized"));
        Assert.Equal(nodes, SnapshotFixtures.NodeCount(game));
        // The time is only reported; no limit is asserted, so a slow machine cannot fail the test.
        output.WriteLine($"refused in {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// The pixels are all zero, so even 4096² of them, 64 MiB raw, compress to a small file. The
    /// stream closes on return, before the caller reads the path.
    /// </summary>
    private static string PngPath(string dir, int side)
    {
        string path = Path.Join(dir, $"side{side}.png");
        using var file = File.Create(path);
        new ImageWriter().WritePng(new byte[side * side * 4], side, side, ColorComponents.RedGreenBlueAlpha, file);
        return path;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
