using System.Buffers.Binary;
using System.Diagnostics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using StbImageWriteSharp;
using Xunit.Abstractions;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>
/// Damaged snapshots: every truncation, random bit flips, huge counts at every offset, hostile names and an
/// oversized image. Each either loads or is refused with a format error; a refused one creates nothing.
/// </summary>
public sealed class SnapshotFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-fuzz").FullName;

    private static byte[] Snapshot(string path)
    {
        TerrainSerialization.SaveTerrains(path, [SnapshotFixtures.LiveTerrains()[0]]);
        return File.ReadAllBytes(path);
    }

    private static IEnumerable<(string what, byte[] bytes)> Mutations(byte[] good)
    {
        for (int n = 0; n < good.Length; n++) yield return ($"cut to {n}", good[..n]);
        var random = new Random(16);
        for (int i = 0; i < 6000; i++)
        {
            var b = (byte[])good.Clone();
            int at = random.Next(b.Length), bit = random.Next(8);
            b[at] ^= (byte)(1 << bit);
            yield return ($"bit {bit} of byte {at}", b);
        }
        foreach (int huge in new[] { int.MaxValue, -1, 1 << 20 })
            for (int at = 0; at + 4 <= good.Length; at++)
            {
                var b = (byte[])good.Clone();
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), huge);
                yield return ($"{huge} at byte {at}", b);
            }
    }

    [Fact]
    public void Damaged_snapshots_are_refused_whole_and_never_crash()
    {
        using var game = SnapshotFixtures.Game(_dir, () => SnapshotFixtures.TerrainNode("Small", default, SnapshotFixtures.SmallData()));
        game.ExpectError("was not loaded");
        var good = Snapshot(Path.Join(_dir, "good.dat"));
        int cases = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        foreach (var (what, bytes) in Mutations(good))
        {
            cases++;
            int nodes = SnapshotFixtures.NodeCount(game);
            TerrainSurface[]? loaded;
            try { loaded = TerrainSerialization.LoadTerrain(bytes, what); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{what}: {e}"); }
            if (loaded == null)
            {
                refused++;
                Assert.True(nodes == SnapshotFixtures.NodeCount(game), $"{what}: a refused file created nodes");
            }
            else foreach (var t in loaded) Node.DestroyAtOnce(t.Node);
        }
        output.WriteLine($"{cases} damaged snapshots, {refused} refused, {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(refused > good.Length, "every truncation at least is refused");
    }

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
        bytes.AddRange(good[(at + 4 + length)..]);
        int nodes = SnapshotFixtures.NodeCount(game);
        var clock = Stopwatch.StartNew();
        Assert.Null(TerrainSerialization.LoadTerrain(bytes.ToArray(), "oversized"));
        Assert.Equal(nodes, SnapshotFixtures.NodeCount(game));
        output.WriteLine($"refused in {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    private static string PngPath(string dir, int side)
    {
        string path = Path.Join(dir, $"side{side}.png");
        using var file = File.Create(path);
        new ImageWriter().WritePng(new byte[side * side * 4], side, side, ColorComponents.RedGreenBlueAlpha, file);
        return path;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
