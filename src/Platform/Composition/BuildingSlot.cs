using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Composition;

/// <summary>
/// Where the package's singletons are found: while a scene is being built, that scene's own (not live yet, its
/// creation moments still to come), so the terrain tools built with it reach it; otherwise the live one.
/// </summary>
internal static class BuildingSlot
{
    public static T? Resolve<T>(T? live) where T : Component
    {
        if (GameEngine.CurrentOrNull?.Scenes.Building is not { } building) return live;
        foreach (var root in building.Roots)
            if (root.FindInSubtree<T>(includeInactive: true) is { IsDestroyed: false } found) return found;
        return live;
    }
}
