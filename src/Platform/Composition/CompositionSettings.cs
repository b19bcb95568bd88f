using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Composition;

/// <summary>The package's settings singleton: the global seed every generation mixes into its nodes' randomness.</summary>
public sealed class CompositionSettings : Component
{
    // One per engine thread, as the engine itself is: tests run engines side by side.
    [ThreadStatic] private static CompositionSettings? _instance;

    /// <summary>The latest created, until it is destroyed; while a scene is built, the one it builds.</summary>
    public static CompositionSettings? Instance => BuildingSlot.Resolve(_instance);

    public float GlobalSeed;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
