/*
 * Appends a "Label.moment" entry to a list for each engine callback it handles, so probes given
 * the same list interleave their entries in the order the engine called them.
 */
using Mudlark.Engine.Runtime;

namespace Mudlark.Harness;

/// <summary>Records its moments into a shared journal, for order tests.</summary>
public class Probe : Component
{
    /// <summary>
    /// While this is null nothing is recorded, and the text is not even built.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";
    /// <summary>
    /// False leaves out frame, physics and late, and keeps the other moments.
    /// </summary>
    public bool Frames = true;

    private void Note(string moment) => Journal?.Add($"{Label}.{moment}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame()
    {
        if (Frames) Note("frame");
    }
    protected internal override void OnPhysicsStep()
    {
        if (Frames) Note("physics");
    }
    protected internal override void OnLateFrame()
    {
        if (Frames) Note("late");
    }
    protected internal override void OnDestroyed() => Note("destroyed");
}
