/*
 * Names nine text placements, three rows by three columns.
 */
namespace Mudlark.Engine.Rendering;

/// <summary>
/// Row is value / 3, column value % 3: Right, 5, gives 1 and 2.
/// </summary>
public enum TextAlignment : byte { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
