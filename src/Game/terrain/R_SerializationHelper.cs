/*
 * Builds every format from a few primitives: a writer for a compound type calls the scalar writers
 * field by field, and its reader calls the matching scalar readers in the same order. Nothing in
 * the bytes names a type, so a caller must read values back in the order they were written,
 * sharing one index across the calls. Scalar reads go through Take, which checks the length and
 * advances the index. Arrays and curves first pass ReadCount, and 2-D arrays ReadShape, so a bad
 * count is refused before memory is reserved for it. A change to one side of a pair needs the same
 * change on the other, and in the element size its array reader passes.
 */
using System.Buffers.Binary;
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Terrain;

/// <summary>
/// GameEngine values to bytes and back, little-endian and back to back (no padding, tags or terminators). Writers
/// append to a byte list; readers read at <c>index</c> and move it past what they read. A reader that meets too
/// few bytes, or a count that the remaining bytes cannot hold, throws <see cref="SnapshotFormatException"/>
/// before it allocates anything.
/// </summary>
#pragma warning disable IDE1006 // the helper keeps the name the terrain tools know it by
public static class R_SerializationHelper
#pragma warning restore IDE1006
{
    // ---- scalars ----

    public static void SerializeString(List<byte> bytes, string v)
    {
        // The character count doubles as the byte count because each char becomes exactly one
        // byte: "Ab" gives 2, 0, 0, 0, 65, 98.
        SerializeInt(bytes, v.Length);
        // Only ASCII survives. Each other UTF-16 unit turns into one '?', so a surrogate pair
        // becomes two and the length written above still holds.
        foreach (char c in v) bytes.Add(c < 0x80 ? (byte)c : (byte)'?');
    }

    public static string DeserializeString(byte[] bytes, ref int index)
    {
        // Kept so that the exception points at the length itself, not at the byte after it.
        int start = index;
        int n = DeserializeInt(bytes, ref index);
        // Comparing with the bytes left, rather than adding n to index, cannot overflow for a huge
        // n.
        if (n < 0 || n > bytes.Length - index) throw new SnapshotFormatException(start, $"a string length that fits the file, not {n}");
        var chars = new char[n];
        for (int i = 0; i < n; i++)
        {
            byte b = bytes[index + i];
            // Mirrors the writer: a byte of 0x80 or more is not ASCII and reads as '?'.
            chars[i] = b < 0x80 ? (char)b : '?';
        }
        // The loop reads at offsets from index, so the whole string is stepped over once here.
        index += n;
        return new string(chars);
    }

    public static void SerializeFloat(List<byte> bytes, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        bytes.AddRange(b);
    }

    /// <summary>
    /// Takes four bytes and reinterprets their bits without rounding, so infinities and negative
    /// zero come back as written.
    /// </summary>
    public static float DeserializeFloat(byte[] bytes, ref int index) =>
        BinaryPrimitives.ReadSingleLittleEndian(Take(bytes, ref index, 4, "a float"));

    public static void SerializeInt(List<byte> bytes, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        bytes.AddRange(b);
    }

    /// <summary>
    /// Bytes 44, 1, 0, 0 read as 300 (44 + 1 · 256), and index moves on by 4.
    /// </summary>
    public static int DeserializeInt(byte[] bytes, ref int index) =>
        BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, ref index, 4, "an int"));

    public static void SerializeBool(List<byte> bytes, bool v) => bytes.Add(v ? (byte)1 : (byte)0);

    /// <summary>Exactly 1 reads as true, every other byte as false.</summary>
    public static bool DeserializeBool(byte[] bytes, ref int index) => Take(bytes, ref index, 1, "a bool")[0] == 1;

    // ---- vectors, rotations, colours ----

    public static void SerializeVector2(List<byte> bytes, Vector2 v)
    {
        SerializeFloat(bytes, v.X);
        SerializeFloat(bytes, v.Y);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so X is read before Y. The other multi-field
    /// readers rely on the same rule.
    /// </summary>
    public static Vector2 DeserializeVector2(byte[] bytes, ref int index) =>
        new(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index));

    public static void SerializeVector3(List<byte> bytes, Vector3 v)
    {
        SerializeFloat(bytes, v.X);
        SerializeFloat(bytes, v.Y);
        SerializeFloat(bytes, v.Z);
    }

    /// <summary>
    /// Consumes 12 bytes, the element size DeserializeVector3Array passes to ReadCount.
    /// </summary>
    public static Vector3 DeserializeVector3(byte[] bytes, ref int index) =>
        new(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index));

    public static void SerializeVector4(List<byte> bytes, Vector4 v)
    {
        SerializeFloat(bytes, v.X);
        SerializeFloat(bytes, v.Y);
        SerializeFloat(bytes, v.Z);
        SerializeFloat(bytes, v.W);
    }

    public static Vector4 DeserializeVector4(byte[] bytes, ref int index) =>
        new(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index));

    public static void SerializeQuaternion(List<byte> bytes, Quaternion v)
    {
        SerializeFloat(bytes, v.X);
        SerializeFloat(bytes, v.Y);
        SerializeFloat(bytes, v.Z);
        SerializeFloat(bytes, v.W);
    }

    /// <summary>
    /// The four components are taken as stored; nothing normalises them here.
    /// </summary>
    public static Quaternion DeserializeQuaternion(byte[] bytes, ref int index) =>
        new(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index));

    public static void SerializeColor(List<byte> bytes, Color color)
    {
        SerializeFloat(bytes, color.R);
        SerializeFloat(bytes, color.G);
        SerializeFloat(bytes, color.B);
        SerializeFloat(bytes, color.A);
    }

    public static Color DeserializeColor(byte[] bytes, ref int index) =>
        new(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index));

    // ---- node placements ----

    /// <summary>World position, world rotation, local scale (40 bytes).</summary>
    public static void SerializeTransform(List<byte> bytes, Node t)
    {
        // 12 + 16 + 12 bytes make the 40 of NodePlacement.ByteSize. A field added here must also
        // go into ReadPlacement and that constant.
        SerializeVector3(bytes, t.Position);
        SerializeQuaternion(bytes, t.Rotation);
        SerializeVector3(bytes, t.LocalScale);
    }

    /// <summary>Applies a placement to <paramref name="t"/>: world position, world rotation, local scale.</summary>
    public static void DeserializeTransform(byte[] bytes, ref int index, Node t) => ReadPlacement(bytes, ref index).ApplyTo(t);

    public static void SerializeTransformArray(List<byte> bytes, Node[] array)
    {
        // The count comes first so the reader can size its array; an empty array is just four zero
        // bytes.
        SerializeInt(bytes, array.Length);
        foreach (var t in array) SerializeTransform(bytes, t);
    }

    /// <summary>The placements as values; the caller applies them to the nodes it has (no nodes are made here).</summary>
    public static NodePlacement[] DeserializeTransformArray(byte[] bytes, ref int index)
    {
        // With 100 bytes left after the count, 2 placements (80 bytes) pass and 3 (120 bytes)
        // throw.
        var result = new NodePlacement[ReadCount(bytes, ref index, NodePlacement.ByteSize)];
        for (int i = 0; i < result.Length; i++) result[i] = ReadPlacement(bytes, ref index);
        return result;
    }

    /// <summary>
    /// The whole placement is read before DeserializeTransform applies it, so bytes that run out
    /// midway throw with the node still unchanged.
    /// </summary>
    private static NodePlacement ReadPlacement(byte[] bytes, ref int index) =>
        new(DeserializeVector3(bytes, ref index), DeserializeQuaternion(bytes, ref index), DeserializeVector3(bytes, ref index));

    // ---- arrays ----

    public static void SerializeIntArray(List<byte> bytes, int[] array)
    {
        SerializeInt(bytes, array.Length);
        foreach (int v in array) SerializeInt(bytes, v);
    }

    public static int[] DeserializeIntArray(byte[] bytes, ref int index)
    {
        // The 4 must equal what DeserializeInt consumes per element; then the loop cannot run out
        // of bytes once the count has passed.
        var result = new int[ReadCount(bytes, ref index, 4)];
        for (int i = 0; i < result.Length; i++) result[i] = DeserializeInt(bytes, ref index);
        return result;
    }

    public static void SerializeFloatArray(List<byte> bytes, float[] array)
    {
        SerializeInt(bytes, array.Length);
        foreach (float v in array) SerializeFloat(bytes, v);
    }

    public static float[] DeserializeFloatArray(byte[] bytes, ref int index)
    {
        var result = new float[ReadCount(bytes, ref index, 4)];
        for (int i = 0; i < result.Length; i++) result[i] = DeserializeFloat(bytes, ref index);
        return result;
    }

    public static void SerializeBoolArray(List<byte> bytes, bool[] array)
    {
        SerializeInt(bytes, array.Length);
        foreach (bool v in array) SerializeBool(bytes, v);
    }

    public static bool[] DeserializeBoolArray(byte[] bytes, ref int index)
    {
        // Bools are not packed: each takes a full byte, hence an element size of 1.
        var result = new bool[ReadCount(bytes, ref index, 1)];
        for (int i = 0; i < result.Length; i++) result[i] = DeserializeBool(bytes, ref index);
        return result;
    }

    public static void SerializeVector2Array(List<byte> bytes, Vector2[] array)
    {
        SerializeInt(bytes, array.Length);
        foreach (var v in array) SerializeVector2(bytes, v);
    }

    public static Vector2[] DeserializeVector2Array(byte[] bytes, ref int index)
    {
        // Two floats per element, 8 bytes.
        var result = new Vector2[ReadCount(bytes, ref index, 8)];
        for (int i = 0; i < result.Length; i++) result[i] = DeserializeVector2(bytes, ref index);
        return result;
    }

    /// <summary>With no array this writes nothing at all, not even a count.</summary>
    public static void SerializeVector3Array(List<byte> bytes, Vector3[]? array)
    {
        // Null and empty differ in the output: an empty array leaves a zero count, null leaves no
        // trace. DeserializeVector3Array therefore fits only where an array was really written.
        if (array == null) return;
        SerializeInt(bytes, array.Length);
        foreach (var v in array) SerializeVector3(bytes, v);
    }

    public static Vector3[] DeserializeVector3Array(byte[] bytes, ref int index)
    {
        var result = new Vector3[ReadCount(bytes, ref index, 12)];
        for (int i = 0; i < result.Length; i++) result[i] = DeserializeVector3(bytes, ref index);
        return result;
    }

    public static void SerializeVector4Array(List<byte> bytes, Vector4[] array)
    {
        SerializeInt(bytes, array.Length);
        foreach (var v in array) SerializeVector4(bytes, v);
    }

    public static Vector4[] DeserializeVector4Array(byte[] bytes, ref int index)
    {
        // Four floats per element, 16 bytes.
        var result = new Vector4[ReadCount(bytes, ref index, 16)];
        for (int i = 0; i < result.Length; i++) result[i] = DeserializeVector4(bytes, ref index);
        return result;
    }

    // ---- curves ----

    /// <summary>Times and values only; the reader derives the tangents.</summary>
    public static void SerializeAnimationCurve(List<byte> bytes, ValueCurve curve)
    {
        SerializeInt(bytes, curve.Keys.Count);
        foreach (var k in curve.Keys)
        {
            SerializeFloat(bytes, k.Time);
            SerializeFloat(bytes, k.Value);
        }
    }

    /// <summary>Adds each key to <paramref name="curve"/> with smooth tangents.</summary>
    public static void DeserializeAnimationCurve(byte[] bytes, ref int index, ValueCurve curve)
    {
        // Each key is a time and a value, 8 bytes. The curve is not cleared first, so a caller who
        // wants only the stored keys passes an empty one.
        int n = ReadCount(bytes, ref index, 8);
        for (int i = 0; i < n; i++) curve.AddKey(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index));
    }

    /// <summary>Adds each key to <paramref name="curve"/> with infinite tangents: a stepped curve.</summary>
    public static void DeserializeAnimationCurve2(byte[] bytes, ref int index, ValueCurve curve)
    {
        // Reads the same 8-byte keys as DeserializeAnimationCurve. The bytes do not say which kind
        // of curve they hold, so the caller picks the reader.
        int n = ReadCount(bytes, ref index, 8);
        for (int i = 0; i < n; i++)
            curve.AddKey(new CurveKey(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), float.PositiveInfinity, float.PositiveInfinity));
    }

    /// <summary>
    /// Stores both tangents too, at 16 bytes a key, so its output must be read with
    /// DeserializeAnimationCurveExact and not with the 8-byte readers.
    /// </summary>
    public static void SerializeAnimationCurveExact(List<byte> bytes, ValueCurve curve)
    {
        SerializeInt(bytes, curve.Keys.Count);
        foreach (var k in curve.Keys)
        {
            SerializeFloat(bytes, k.Time);
            SerializeFloat(bytes, k.Value);
            SerializeFloat(bytes, k.InTangent);
            SerializeFloat(bytes, k.OutTangent);
        }
    }

    public static CurveKey[] DeserializeAnimationCurveExact(byte[] bytes, ref int index)
    {
        // Returns the keys with their stored tangents instead of filling a curve; the caller
        // builds one from them.
        var keys = new CurveKey[ReadCount(bytes, ref index, 16)];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = new CurveKey(DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index), DeserializeFloat(bytes, ref index));
        return keys;
    }

    // ---- 2-D arrays ----

    /// <summary>Rows, columns, then the values row after row.</summary>
    public static void Serialize2DFloatArray(List<byte> bytes, float[,] array)
    {
        int rows = array.GetLength(0), cols = array.GetLength(1);
        SerializeInt(bytes, rows);
        SerializeInt(bytes, cols);
        // Where the block of values will start, just past the two dimensions.
        int at = bytes.Count;
        // One block rather than a float at a time: heightmaps run to millions of bytes.
        bytes.AddRange(new byte[rows * cols * 4]);
        // Taken only after the list has grown, because growing may move its storage. Nothing may
        // be added to the list while this span is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes)[at..];
        // Byte offset of the current cell, (r · cols + c) · 4: row 1, column 2 of a 3-wide array
        // lies at 20.
        int o = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++, o += 4)
                BinaryPrimitives.WriteSingleLittleEndian(span[o..], array[r, c]);
    }

    public static float[,] Deserialize2DFloatArray(byte[] bytes, ref int index)
    {
        // ReadShape has already checked the full block, so the loop reads straight from the bytes
        // and moves index itself, without Take.
        var (rows, cols) = ReadShape(bytes, ref index, 4);
        var result = new float[rows, cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++, index += 4)
                result[r, c] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(index));
        return result;
    }

    /// <summary>Rows, columns, then the low 8 bits of each value row after row.</summary>
    public static void Serialize2DIntArrayToBytes(List<byte> bytes, int[,] array)
    {
        // Values outside 0..255 do not survive the trip: 300 comes back as 44 and -1 as 255.
        int rows = array.GetLength(0), cols = array.GetLength(1);
        SerializeInt(bytes, rows);
        SerializeInt(bytes, cols);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                bytes.Add((byte)array[r, c]);
    }

    /// <summary>Each cell reads back as 0..255.</summary>
    public static int[,] Deserialize2DByteArrayToInt(byte[] bytes, ref int index)
    {
        // One byte per cell, so a 2 x 3 shape needs 6 bytes after the dimensions.
        var (rows, cols) = ReadShape(bytes, ref index, 1);
        var result = new int[rows, cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                result[r, c] = bytes[index++];
        return result;
    }

    // ---- bounds ----

    /// <summary>An element count that the remaining bytes can hold at <paramref name="elementSize"/> bytes each.</summary>
    internal static int ReadCount(byte[] bytes, ref int index, int elementSize)
    {
        // Remembered for the exception, since reading the count moves index past it.
        int start = index;
        int n = DeserializeInt(bytes, ref index);
        // The product is taken in 64 bits. In 32 bits a count of 1,073,741,824 at 4 bytes each
        // would wrap to 0 and pass.
        if (n < 0 || (long)n * elementSize > bytes.Length - index)
            throw new SnapshotFormatException(start, $"a count that the remaining {bytes.Length - index} bytes can hold, not {n}");
        return n;
    }

    /// <summary>
    /// The 2-D counterpart of ReadCount: checks both dimensions together against the bytes that
    /// follow them. A 0 x 0 shape passes and gives an empty array.
    /// </summary>
    private static (int rows, int cols) ReadShape(byte[] bytes, ref int index, int elementSize)
    {
        int start = index;
        int rows = DeserializeInt(bytes, ref index), cols = DeserializeInt(bytes, ref index);
        // Measured after both dimensions are read, so their own 8 bytes do not count as room for
        // values.
        int left = bytes.Length - index;
        // Either side alone beyond the bytes left is no honest shape, even when the other is 0.
        if (rows < 0 || cols < 0 || rows > left || cols > left || (long)rows * cols * elementSize > left)
            throw new SnapshotFormatException(start, $"an array shape that the remaining {bytes.Length - index} bytes can hold, not {rows} x {cols}");
        return (rows, cols);
    }

    private static ReadOnlySpan<byte> Take(byte[] bytes, ref int index, int count, string what)
    {
        // Refuses before moving, so a failed read leaves index at the value that could not be
        // read. An index already past the end makes the difference negative and is refused too.
        if (index < 0 || count > bytes.Length - index) throw new SnapshotFormatException(index, what);
        // A view into the caller's array, not a copy; the readers here decode it at once.
        var span = bytes.AsSpan(index, count);
        index += count;
        return span;
    }
}
