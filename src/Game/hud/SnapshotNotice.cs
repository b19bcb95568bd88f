using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Hud;

/// <summary>Shows for a few seconds what the last F5 or F9 did ("Terrain saved", "Terrain restored", or why not).</summary>
public sealed class SnapshotNotice : Component
{
    public const float ShowSeconds = 3f;

    public Text? label;
    public Fader? fader;

    private TerrainSerialization? _snapshots;
    private float _left;

    protected override void OnFirstFrame()
    {
        _snapshots = Engine.Scenes.FindFirst<TerrainSerialization>();
        if (_snapshots != null) _snapshots.Reported += Show;
        fader?.Set(0f);
    }

    protected override void OnDestroyed()
    {
        if (_snapshots != null) _snapshots.Reported -= Show;
    }

    private void Show(string line)
    {
        if (label == null) return;
        label.Content = line;
        fader?.Set(1f);
        _left = ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        // Real time: a save made while paused still shows and goes.
        _left -= Engine.Time.RealFrameSeconds;
        if (_left <= 0f) fader?.FadeOut(0.4f);
    }
}
