using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Hud;

/// <summary>"3 / 8" under a small heading, and the cue that chimes, flashes and fades when a checkpoint is passed.</summary>
public sealed class CheckpointCounterView : HudView
{
    public const string CueText = "checkpoint";
    public const float CueSeconds = 1.6f;

    public Text? count;
    public Text? cue;
    public AudioSource? chime;

    private float _cueLeft;
    // The run's texts, made once when the total is first known, so passing a checkpoint formats nothing.
    private string[] _texts = [];

    public string CountText => count?.Content ?? "";

    public bool CueShowing => _cueLeft > 0f;


    public void SetCount(int passed, int total)
    {
        if (count == null || total < 0) return;
        if (_texts.Length != total + 1)
        {
            _texts = new string[total + 1];
            for (int i = 0; i <= total; i++) _texts[i] = $"{i} / {total}";
        }
        count.Content = _texts[Math.Clamp(passed, 0, total)];
    }

    public void Cue()
    {
        _cueLeft = CueSeconds;
        chime?.Play();
        if (cue != null) cue.Enabled = true;
    }

    protected override void OnCreate()
    {
        if (cue != null) cue.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (_cueLeft <= 0f || cue == null) return;
        _cueLeft = MathF.Max(0f, _cueLeft - Engine.Time.RealFrameSeconds);
        // Full for most of its time, then gone in the last third.
        cue.Color = cue.Color.WithAlpha(MathExtF.Clamp01(_cueLeft / (CueSeconds / 3f)));
        if (_cueLeft == 0f) cue.Enabled = false;
    }
}
