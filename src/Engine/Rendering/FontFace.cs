using System.Buffers.Binary;

namespace Mudlark.Engine.Rendering;

/// <summary>A font found by name: its TrueType (or OpenType) file, from which the backend makes its glyph atlases.</summary>
public sealed class FontFace
{
    public FontFace(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>Whether the bytes begin as a TrueType or OpenType font file does (its version tag and a table count).</summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) is 0x00010000u or 0x74727565u or 0x4F54544Fu
        && BinaryPrimitives.ReadUInt16BigEndian(data[4..]) > 0;

    public override string ToString() => Name;
}
