using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Trial;

namespace Mudlark.Game.Hud;

/// <summary>
/// The run clock, small at the top of the HUD, and under it for a few seconds after each checkpoint the split against
/// the map's best run: "+1.2" slower in orange, "−0.8" faster in green; without a best, the split's own time.
/// </summary>
public sealed class TrialClockView : Component
{
    public const float SplitSeconds = 3f;
    public static readonly Color Slower = new(1f, 0.55f, 0.2f);
    public static readonly Color Faster = new(0.35f, 0.95f, 0.4f);

    public TimeTrial? trial;
    public Text? clock;
    public Text? split;

    private float _splitLeft;

    public string ClockText => clock?.Content ?? "";
    public string SplitText => split is { Enabled: true } ? split.Content : "";

    protected override void OnCreate()
    {
        if (split != null) split.Enabled = false;
        if (trial != null) trial.Split += OnSplit;
    }

    protected override void OnDestroyed()
    {
        if (trial != null) trial.Split -= OnSplit;
    }

    protected override void OnFrame()
    {
        var recorder = trial?.recorder;
        if (clock != null && recorder != null) clock.Content = TrialClockText.Of(recorder.RunSeconds);
        if (_splitLeft <= 0f || split == null) return;
        _splitLeft = MathF.Max(0f, _splitLeft - Engine.Time.RealFrameSeconds);
        split.Color = split.Color.WithAlpha(MathExtF.Clamp01(_splitLeft / (SplitSeconds / 3f)));
        if (_splitLeft == 0f) split.Enabled = false;
    }

    private void OnSplit(int checkpoint, float time, float? difference)
    {
        if (split == null) return;
        split.Content = difference is { } d ? TrialClockText.Difference(d) : TrialClockText.Of(time);
        split.Color = difference is { } slower && slower > 0f ? Slower : difference != null ? Faster : LevelHud.Ink;
        split.Enabled = true;
        _splitLeft = SplitSeconds;
    }
}
