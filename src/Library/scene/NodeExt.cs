using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Component lookups over several nodes, add-if-missing, and layers through a whole subtree.</summary>
public static class NodeExt
{
    /// <summary>The <typeparamref name="T"/> of each node in turn, null for a node without one; evaluated as it is walked.</summary>
    public static IEnumerable<T?> GetComponents<T>(this IEnumerable<Node> gos) where T : class
    {
        foreach (var go in gos) yield return go.Get<T>();
    }

    /// <summary>The node's <typeparamref name="T"/>, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(this Node go) where T : Component, new() => go.Get<T>() ?? go.Add<T>();

    /// <summary>Puts the node and every descendant, inactive ones included, on the layer.</summary>
    public static void SetLayerRecursively(this Node go, int layerNumber)
    {
        go.Layer = layerNumber;
        for (int i = 0; i < go.ChildCount; i++) go.GetChild(i).SetLayerRecursively(layerNumber);
    }
}
