namespace Mudlark.Game.Terrain;

/// <summary>Bytes that do not read as what was expected at an offset: a truncated, damaged or foreign file.</summary>
public sealed class SnapshotFormatException(int offset, string expected)
    : FormatException($"at byte {offset}: expected {expected}")
{
    public int Offset { get; } = offset;
    public string Expected { get; } = expected;
}
