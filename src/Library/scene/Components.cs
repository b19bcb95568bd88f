using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Component searches under a node, filtered by the tag of the node each component sits on.</summary>
public static class Components
{
    /// <summary>The first <typeparamref name="T"/> under <paramref name="parent"/> (itself included) on a node tagged <paramref name="tag"/>, or null.</summary>
    public static T? FindComponentInChildWithTag<T>(this Node parent, string tag, bool includeInactive = false) where T : class
    {
        RequireTag(tag);
        foreach (var found in parent.FindAllInSubtree<T>(includeInactive))
            if (NodeOf(found).HasTag(tag)) return found;
        return null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> under <paramref name="parent"/> on a node tagged <paramref name="tag"/>, as a new array:
    /// null when there is no <typeparamref name="T"/> under the parent at all, an empty array when none of them is tagged.
    /// </summary>
    public static T[]? FindComponentsInChildrenWithTag<T>(this Node parent, string tag, bool includeInactive = false) where T : class
    {
        RequireTag(tag);
        var all = parent.FindAllInSubtree<T>(includeInactive);
        if (all.Count == 0) return null;
        return all.Where(c => NodeOf(c).HasTag(tag)).ToArray();
    }

    private static void RequireTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) throw new ArgumentNullException(nameof(tag), "A tag is needed to search by tag.");
    }

    // Interfaces are searched too; whatever is found is a component.
    private static Node NodeOf<T>(T found) => ((Component)(object)found!).Node;
}
