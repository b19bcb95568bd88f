using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Clearing out a node's children.</summary>
public static class TransformExt
{
    /// <summary>Destroys every direct child at the end of the frame.</summary>
    public static void DestroyAllChildren(this Node trans)
    {
        for (int i = trans.ChildCount - 1; i >= 0; i--) Node.Destroy(trans.GetChild(i));
    }

    /// <summary>Destroys every direct child at once; the child count is 0 afterwards.</summary>
    public static void DestroyImmediateAllChildren(this Node trans)
    {
        // From the back, so removing a child does not shift the ones still to go.
        for (int i = trans.ChildCount - 1; i >= 0; i--) Node.DestroyAtOnce(trans.GetChild(i));
    }
}
