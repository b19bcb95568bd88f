/*
 * Holds a colour in float form for blending and tinting, and in byte form for storage, with
 * implicit conversions both ways. Float channels may leave 0..1 during arithmetic; only the
 * conversion to bytes limits them. Leaving out alpha gives an opaque colour, but a default value
 * has alpha 0.
 */
using System.Numerics;

namespace Mudlark.Engine;

/// <summary>RGBA colour with float channels, nominally 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Alpha blends like the other channels, without premultiplying: halfway from white to
        // clear is 0.5 in all four.
        t = MathExtF.Clamp01(t);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);

    public Vector4 ToVector4() => new(r, g, b, a);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Rounds before clamping, so 0.5 becomes 127.5 and then 128, and 1.2 becomes 306 and then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>RGBA colour with byte channels, the vertex and texture format.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
}
