namespace Mudlark.Engine.Mathematics;

/// <summary>RGBA colour with byte channels, the vertex and texture format.</summary>
public readonly record struct ByteColor(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color(ByteColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
