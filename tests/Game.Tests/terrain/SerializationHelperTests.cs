/*
 * Pins down the byte format of the snapshot helper and checks that its readers undo its writers.
 * Writers append to a byte list; readers take the array and an index by reference, which they move
 * past what they read, so values must be read in the order they were written. One table holds
 * encoded values and another their expected hex, joined by a label. The last tests feed truncated
 * or impossible data and expect a refusal that names the offset.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Terrain;
using static Mudlark.Game.Terrain.R_SerializationHelper;

namespace Mudlark.Game.Tests.Terrain;

public class SerializationHelperTests
{
    /// <summary>
    /// Runs the given writers on one fresh list, so several values end up back to back in the
    /// returned array.
    /// </summary>
    private static byte[] Write(Action<List<byte>> write)
    {
        var bytes = new List<byte>();
        write(bytes);
        return bytes.ToArray();
    }

    /// <summary>
    /// The first item is a label that must also be a key in Expected, or the lookup in the test
    /// throws.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "abc", Write(b => SerializeString(b, "abc")) },
        { "", Write(b => SerializeString(b, "")) },
        { "é", Write(b => SerializeString(b, "é")) },
        { "int 1", Write(b => SerializeInt(b, 1)) },
        { "int -2", Write(b => SerializeInt(b, -2)) },
        { "float 1", Write(b => SerializeFloat(b, 1f)) },
        { "true", Write(b => SerializeBool(b, true)) },
        { "300 as a byte", Write(b => Serialize2DIntArrayToBytes(b, new[,] { { 300 } })) },
        { "2 x 3 floats", Write(b => Serialize2DFloatArray(b, new[,] { { 1f, 2f, 3f }, { 4f, 5f, 6f } })) },
        { "no vector3 array", Write(b => SerializeVector3Array(b, null)) },
        { "placement", Write(b => SerializeTransform(b, Placed())) },
    };

    /// <summary>
    /// Numbers are little-endian, so −2 is FE FF FF FF. Strings begin with a character count, and é
    /// becomes 3F, a question mark. 300 is hex 12C and keeps just its low byte, 2C, after the two
    /// dimensions. A null array writes nothing, not even a count.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new()
    {
        ["abc"] = "03 00 00 00 61 62 63",
        [""] = "00 00 00 00",
        ["é"] = "01 00 00 00 3F",
        ["int 1"] = "01 00 00 00",
        ["int -2"] = "FE FF FF FF",
        ["float 1"] = "00 00 80 3F",
        ["true"] = "01",
        ["300 as a byte"] = "01 00 00 00 01 00 00 00 2C",
        // Row after row: [0,0] [0,1] [0,2] [1,0] [1,1] [1,2].
        ["2 x 3 floats"] = "02 00 00 00 03 00 00 00 00 00 80 3F 00 00 00 40 00 00 40 40 00 00 80 40 00 00 A0 40 00 00 C0 40",
        ["no vector3 array"] = "",
        // World position (1, 2, 3), rotation (0, 0, 0, 1), local scale (2, 2, 2).
        ["placement"] = "00 00 80 3F 00 00 00 40 00 00 40 40 00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F 00 00 00 40 00 00 00 40 00 00 00 40",
    };

    /// <summary>A dormant node (no engine needed).</summary>
    private static Node Placed() => Template.Build("Placed", root =>
    {
        // Rotation is left alone, which is why the expected placement holds (0, 0, 0, 1).
        root.Position = new Vector3(1f, 2f, 3f);
        root.LocalScale = new Vector3(2f);
    }).Root;

    /// <summary>
    /// Convert.ToHexString gives uppercase digits without separators, so the expected text loses
    /// its spaces and must be uppercase.
    /// </summary>
    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_are_written_byte_exact(string value, byte[] bytes) =>
        Assert.Equal(Expected[value].Replace(" ", "", StringComparison.Ordinal), Convert.ToHexString(bytes));

    [Fact]
    public void Readers_read_what_writers_wrote_and_advance_past_it()
    {
        var curve = new ValueCurve();
        curve.AddKey(0f, 1f);
        curve.AddKey(2f, 5f);
        // The order here is the order of the reads below; a value added in one place has to be
        // added at the same point in the other.
        var bytes = Write(b =>
        {
            SerializeString(b, "héllo");
            SerializeVector2(b, new Vector2(1f, -2f));
            SerializeVector4(b, new Vector4(1f, 2f, 3f, 4f));
            SerializeQuaternion(b, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
            SerializeColor(b, new Color(0.1f, 0.2f, 0.3f, 0.4f));
            SerializeIntArray(b, [1, -1, int.MaxValue]);
            SerializeBoolArray(b, [true, false]);
            SerializeVector3Array(b, [Vector3.One]);
            SerializeAnimationCurve(b, curve);
            SerializeAnimationCurveExact(b, curve);
            Serialize2DIntArrayToBytes(b, new[,] { { 300, -1 } });
        });
        int i = 0;
        // The accent is lost in writing, yet the length still fits because the replacement takes
        // one byte.
        Assert.Equal("h?llo", DeserializeString(bytes, ref i));
        Assert.Equal(new Vector2(1f, -2f), DeserializeVector2(bytes, ref i));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), DeserializeVector4(bytes, ref i));
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), DeserializeQuaternion(bytes, ref i));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), DeserializeColor(bytes, ref i));
        Assert.Equal([1, -1, int.MaxValue], DeserializeIntArray(bytes, ref i));
        Assert.Equal([true, false], DeserializeBoolArray(bytes, ref i));
        Assert.Equal([Vector3.One], DeserializeVector3Array(bytes, ref i));
        var smooth = new ValueCurve();
        DeserializeAnimationCurve(bytes, ref i, smooth);
        Assert.Equal(curve.Keys, smooth.Keys);
        // Both curve formats must give back the same keys; the exact one returns them, while the
        // other fills a curve passed in.
        Assert.Equal(curve.Keys, DeserializeAnimationCurveExact(bytes, ref i));
        // Values are cut to a byte: 300 − 256 is 44, and −1 becomes 255.
        Assert.Equal(new[,] { { 44, 255 } }, Deserialize2DByteArrayToInt(bytes, ref i));
        // Ending exactly at the length shows that no reader took too few or too many bytes.
        Assert.Equal(bytes.Length, i);
    }

    [Fact]
    public void Only_a_byte_of_exactly_one_reads_as_true()
    {
        // 2 and 255 read as false, unlike the usual rule that anything but zero is true.
        byte[] bytes = [2, 1, 0, 255];
        int i = 0;
        Assert.Equal([false, true, false, false], new[] { DeserializeBool(bytes, ref i), DeserializeBool(bytes, ref i), DeserializeBool(bytes, ref i), DeserializeBool(bytes, ref i) });
        Assert.Equal(4, i);
    }

    [Fact]
    public void A_stepped_curve_holds_each_value_until_the_next_key()
    {
        // Written by hand as a count of 2 followed by time and value pairs: (0, 1) and (1, 3).
        var bytes = Write(b =>
        {
            SerializeInt(b, 2);
            SerializeFloat(b, 0f); SerializeFloat(b, 1f);
            SerializeFloat(b, 1f); SerializeFloat(b, 3f);
        });
        var curve = new ValueCurve();
        int i = 0;
        DeserializeAnimationCurve2(bytes, ref i, curve);
        // At 0.9 a sloped curve would already be near 3; the stepped one still gives 1 and jumps
        // at time 1.
        Assert.Equal([1f, 1f, 3f], new[] { curve.Evaluate(0f), curve.Evaluate(0.9f), curve.Evaluate(1f) });
        Assert.True(float.IsPositiveInfinity(curve.Keys[0].OutTangent));
    }

    [Fact]
    public void Placements_apply_to_a_node_and_an_array_reads_as_values()
    {
        var from = Placed();
        from.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var bytes = Write(b => SerializeTransformArray(b, [from, from]));
        int i = 0;
        var placements = DeserializeTransformArray(bytes, ref i);
        Assert.Equal(2, placements.Length);
        var to = Template.Build("To", _ => { }).Root;
        // Applying the second element also shows that the reader stepped correctly over the first.
        placements[1].ApplyTo(to);
        Assert.Equal((from.Position, from.Rotation, from.LocalScale), (to.Position, to.Rotation, to.LocalScale));
    }

    /// <summary>
    /// In order: three bytes for a four-byte int; a string of 5 with one byte left; a count of
    /// 2147483647; a count of −1; 32768 × 32768 floats; a second dimension of −1. The fifth case
    /// needs 2^32 bytes, which wraps to 0 in 32-bit arithmetic, so a size check done in int would
    /// let it through.
    /// </summary>
    public static TheoryData<byte[], Func<byte[], object>> Short => new()
    {
        { [1, 2, 3], b => { int i = 0; return DeserializeInt(b, ref i); } },
        { [5, 0, 0, 0, 65], b => { int i = 0; return DeserializeString(b, ref i); } },
        { [0xFF, 0xFF, 0xFF, 0x7F], b => { int i = 0; return DeserializeFloatArray(b, ref i); } },
        { [0xFF, 0xFF, 0xFF, 0xFF], b => { int i = 0; return DeserializeVector3Array(b, ref i); } },
        { [0x00, 0x80, 0, 0, 0x00, 0x80, 0, 0], b => { int i = 0; return Deserialize2DFloatArray(b, ref i); } },
        { [1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF], b => { int i = 0; return Deserialize2DByteArrayToInt(b, ref i); } },
    };

    [Theory]
    [MemberData(nameof(Short))]
    public void Too_few_bytes_or_an_impossible_count_is_refused_with_its_offset(byte[] bytes, Func<byte[], object> read)
    {
        var e = Assert.Throws<SnapshotFormatException>(() => read(bytes));
        // The offset is where the value starts, even when the count was readable and the data
        // after it fell short.
        Assert.Equal(0, e.Offset);
    }
}
