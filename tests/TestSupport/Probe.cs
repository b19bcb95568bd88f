/*
 * Turns each engine callback into a "label.moment" entry, such as "a.enabled", so probes sharing
 * one list show their relative order.
 */
using Mudlark.Engine;

namespace Mudlark.Engine.Testing;

/// <summary>Records its moments into a shared journal, for order tests.</summary>
public class Probe : Component
{
    /// <summary>
    /// While null, moments are dropped silently, so assign it before the first callback of
    /// interest.
    /// </summary>
    public List<string>? journal;
    public string label = "";
    /// <summary>
    /// False silences only the frame, physics and late entries; "first" and the others are still
    /// noted.
    /// </summary>
    public bool frames = true;

    private void Note(string moment) => journal?.Add($"{label}.{moment}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame()
    {
        if (frames) Note("frame");
    }
    protected override void OnPhysicsStep()
    {
        if (frames) Note("physics");
    }
    protected override void OnLateFrame()
    {
        if (frames) Note("late");
    }
    protected override void OnDestroyed() => Note("destroyed");
}
