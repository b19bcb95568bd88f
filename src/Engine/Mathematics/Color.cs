/*
 * Carries colours through blending and tinting, as when ParticleSystem multiplies a particle's
 * start colour by its fade, and packs them into ByteColor. Values stay unclamped until that
 * packing, which loses precision.
 */
using System.Numerics;

namespace Mudlark.Engine.Mathematics;

/// <summary>RGBA colour with float channels, nominally 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Clamping t keeps the result between the two ends: t = 1.5 gives the same colour as t =
        // 1.
        t = MathExtF.Clamp01(t);
        return new Color(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
    }

    /// <summary>
    /// Tints channel by channel, alpha included, so white leaves the other colour unchanged and
    /// Clear wipes it out.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);
    public static Color operator *(Color x, float s) => new(x.R * s, x.G * s, x.B * s, x.A * s);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static implicit operator ByteColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// The clamp runs on the int, before the cast to byte, which could otherwise wrap: 256 would
    /// turn into 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
