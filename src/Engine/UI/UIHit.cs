using System.Numerics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>A UI element under a screen point.</summary>
public readonly record struct UIHit(UIVisual Graphic, Canvas Canvas, Vector2 ScreenPosition)
{
    public Node Node => Graphic.Node;
}
