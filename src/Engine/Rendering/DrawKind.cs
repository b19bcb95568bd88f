/*
 * Tags a Draw2D with its shape, stored in one byte.
 */
namespace Mudlark.Engine.Rendering;

public enum DrawKind : byte { Rect, RoundedRect, Circle, Ring, Text, Texture, Line }
