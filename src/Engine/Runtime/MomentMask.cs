/*
 * Works out by reflection which moment methods a component type overrides and caches the answer
 * per type as a bit mask. For looks the type up and runs Compute on a miss, and Has then tests the
 * bits.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Mudlark.Engine.Runtime;

/// <summary>Which moments a component type overrides, found once per type.</summary>
internal readonly record struct MomentMask(Moment Value)
{
    private static readonly ConcurrentDictionary<Type, MomentMask> Cache = new();

    /// <summary>
    /// True when any bit is shared, so a combined argument means "at least one of these", and None
    /// gives false.
    /// </summary>
    public bool Has(Moment m) => (Value & m) != 0;

    public static MomentMask For(Type t) => Cache.GetOrAdd(t, Compute);

    private static MomentMask Compute(Type t)
    {
        var m = Moment.None;
        if (Overrides(t, nameof(Component.OnFrame))) m |= Moment.Frame;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= Moment.PhysicsStep;
        if (Overrides(t, nameof(Component.OnLateFrame))) m |= Moment.LateFrame;
        if (Overrides(t, nameof(Component.OnOverlay))) m |= Moment.Overlay;
        if (Overrides(t, nameof(Component.OnFirstFrame))) m |= Moment.FirstFrame;
        if (Overrides(t, nameof(Component.OnContactBegin)) || Overrides(t, nameof(Component.OnContactStay)) || Overrides(t, nameof(Component.OnContactEnd)))
            m |= Moment.Contacts;
        if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit))) m |= Moment.Triggers;
        if (Overrides(t, nameof(Component.OnDrawGuides))) m |= Moment.Guides;
        return new MomentMask(m);
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The base definition must be Component's, which rules out a method that merely hides it
        // with "new". An override inherited from an intermediate class still counts.
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
