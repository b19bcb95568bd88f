using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>
/// One pointer as the UI event system tracks it: the mouse, a touch or the virtual finger. The record is kept
/// and reused for the pointer's life, so handlers must copy what they want to keep.
/// </summary>
public sealed class PointerState
{
    public const int MouseId = -1;
    public const int VirtualFingerId = -2;

    /// <summary>Touch finger id, or <see cref="MouseId"/> / <see cref="VirtualFingerId"/>.</summary>
    public int Id { get; internal set; }
    /// <summary>Pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressedAt { get; internal set; }
    /// <summary>The node that received the press of the current press, if any.</summary>
    public Node? PressedNode { get; internal set; }
    /// <summary>The pointer left the pressed element since the press.</summary>
    public bool HasLeft { get; internal set; }

    internal bool IsPressed => PressedNode != null;
}
