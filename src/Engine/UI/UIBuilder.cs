using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>Builds the plain UI pieces every screen is made of: a placed rectangle, and a centred line of text in one.</summary>
public static class UIBuilder
{
    /// <summary>A child node with a rectangle set to the anchors, pivot, position and size given.</summary>
    public static Node Element(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent);
        n.Add<UIRect>().Set(anchorMin, anchorMax, pivot, position, size);
        return n;
    }

    /// <summary>A centred line of text <paramref name="width"/> wide, hanging from <paramref name="position"/> below its anchor; it takes no presses.</summary>
    public static Text CentredLabel(Node parent, string name, Vector2 anchor, Vector2 position, float size, string text, Color color, float width)
    {
        var n = Element(parent, name, anchor, anchor, new Vector2(0.5f, 1f), position, new Vector2(width, size * 1.3f));
        var t = n.Add<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAlignment.Center;
        t.CatchesPointer = false;
        return t;
    }
}
