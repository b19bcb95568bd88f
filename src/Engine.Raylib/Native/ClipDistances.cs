namespace Mudlark.Engine.Raylib.Native;

/// <summary>
/// Switches the first two clip distances, which raylib has no call for, through the GL entry points raylib itself
/// loaded (it exports them by name on every platform). Make one per window, once its GL context is current.
/// </summary>
internal sealed unsafe class ClipDistances
{
    private const uint ClipDistance0 = 0x3000, ClipDistance1 = 0x3001;
    private readonly delegate* unmanaged<uint, void> _enable, _disable;
    private bool _on;

    public ClipDistances()
    {
        _enable = (delegate* unmanaged<uint, void>)GlEntryPoints.Find("glad_glEnable");
        _disable = (delegate* unmanaged<uint, void>)GlEntryPoints.Find("glad_glDisable");
    }

    /// <summary>False when the entry points could not be found; nothing is clipped then.</summary>
    public bool Available => _enable != null && _disable != null;

    public void Set(bool on)
    {
        if (on == _on || !Available) return;
        _on = on;
        if (on)
        {
            _enable(ClipDistance0);
            _enable(ClipDistance1);
        }
        else
        {
            _disable(ClipDistance0);
            _disable(ClipDistance1);
        }
    }
}
