using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary;

public static partial class Quarn
{
    /// <summary>Whether a UI element that takes ray casts lies under the engine's pointer.</summary>
    public static bool IsPointerOverUIObject() => GetUIObjectUnderPointer() != null;

    /// <summary>The node of the frontmost UI element that takes ray casts under the engine's pointer, or none.</summary>
    public static Node? GetUIObjectUnderPointer()
    {
        var engine = GameEngine.Current;
        var hits = new List<UIHit>();
        engine.UI.HitTest(engine.Input.PointerPosition, hits);
        return hits.Count == 0 ? null : hits[0].Node;
    }
}
