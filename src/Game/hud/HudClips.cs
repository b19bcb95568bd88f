using Mudlark.Engine.Audio;

namespace Mudlark.Game.Hud;

/// <summary>The HUD's sounds, made from code the first time they are asked for.</summary>
public static class HudClips
{
    private static readonly Lazy<AudioClip> ChimeClip = new(MakeChime);
    private static readonly Lazy<AudioClip> TickClip = new(MakeTick);

    /// <summary>A checkpoint: two bright notes, the second a fifth above, each ringing out.</summary>
    public static AudioClip Chime => ChimeClip.Value;

    /// <summary>A menu button pressed: one short, soft wooden tick.</summary>
    public static AudioClip Tick => TickClip.Value;

    private static AudioClip MakeTick()
    {
        const int rate = AudioClip.SampleRate;
        var data = new float[(int)(rate * 0.05f)];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)rate;
            float envelope = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t * 120f);
            data[i] = 0.3f * envelope * (MathF.Sin(MathF.Tau * 1150f * t) + 0.4f * MathF.Sin(MathF.Tau * 2610f * t));
        }
        return new AudioClip("MenuTick", data);
    }

    private static AudioClip MakeChime()
    {
        const int rate = AudioClip.SampleRate;
        var data = new float[(int)(rate * 0.6f)];
        Note(data, start: 0f, 880f, 0.35f);
        Note(data, start: 0.11f, 1320f, 0.3f);
        return new AudioClip("CheckpointChime", data);
    }

    private static void Note(float[] data, float start, float frequency, float gain)
    {
        const int rate = AudioClip.SampleRate;
        for (int i = (int)(start * rate); i < data.Length; i++)
        {
            float t = i / (float)rate - start;
            // A short attack against clicks, then a bell-like fall; a quiet octave adds shine.
            float envelope = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 7f);
            float wave = MathF.Sin(MathF.Tau * frequency * t) + 0.25f * MathF.Sin(MathF.Tau * frequency * 2f * t);
            data[i] += gain * envelope * wave;
        }
    }
}
