using System.Numerics;

namespace Mudlark.Engine;

/// <summary>How a positional sound gets quieter with distance from the listener.</summary>
public enum RolloffShape
{
    /// <summary>minDistance / distance, held at maxDistance.</summary>
    Logarithmic,
    /// <summary>Straight line from full at minDistance to silent at maxDistance.</summary>
    Linear,
    /// <summary>The source's <see cref="AudioSource.CustomRolloff"/>.</summary>
    Custom,
}

/// <summary>
/// Plays a clip through the engine's mixer, optionally placed in the world. Playback state advances with the
/// mixer whether or not a sound device exists, so isPlaying and time behave the same headless.
/// </summary>
public sealed class AudioSource : Component
{
    [Stored] private AudioClip? _clip;
    [Stored] private float _volume = 1f;

    /// <summary>Playback rate: 2 plays twice as fast and an octave higher. Rates outside [0, 16] are clamped.</summary>
    public float Pitch = 1f;
    public bool Loop;
    /// <summary>Starts playing when the component goes live, if it has a clip.</summary>
    public bool PlayOnEnable = true;
    public bool Mute;
    /// <summary>The mixer's volume group this source is heard through (see <see cref="AudioMixer.SetGroupVolume"/>).</summary>
    public int Group;
    /// <summary>0: heard the same anywhere (2D); 1: fully placed at the node (attenuated, panned, Doppler).</summary>
    public float SpatialAmount;
    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance = 1f;
    /// <summary>Linear and custom roll-off reach their end here; logarithmic stops getting quieter.</summary>
    public float MaxDistance = 500f;
    /// <summary>Scales the pitch shift from relative motion; 0 turns it off.</summary>
    public float DopplerAmount = 1f;
    public RolloffShape Rolloff = RolloffShape.Logarithmic;

    /// <summary>
    /// Keys (x = distance / maxDistance, y = gain), x increasing, read with straight lines between keys and the
    /// end keys held beyond them. The default falls steeply near the source and is silent at maxDistance:
    /// half volume at a tenth of the range, a fifth at 30 %.
    /// </summary>
    public Vector2[] CustomRolloff = [new(0f, 1f), new(0.1f, 0.5f), new(0.3f, 0.2f), new(0.6f, 0.06f), new(1f, 0f)];

    private bool _playing;
    private bool _paused;
    private double _position;

    // Mixer state: gains reached at the end of the last block (ramped from, so changes never click) and the
    // smoothed velocity behind the Doppler shift.
    internal bool FreshStart;
    internal float LastLeft, LastRight;
    internal Vector3 LastPosition;
    internal Vector3 Velocity;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            // A new clip plays from its start; a playing source keeps playing it at once.
            _position = 0;
            if (value == null) _playing = false;
        }
    }

    /// <summary>0 to 1. Larger values are stored as 1: full scale is the loudest a source can be.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : MathExtF.Clamp01(value);
    }

    public bool IsPlaying => _playing && !_paused;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => (float)(_position / AudioClip.SampleRate);
        set => _position = _clip == null ? 0 : Math.Clamp(value * (double)AudioClip.SampleRate, 0, _clip.SampleCount - 1);
    }

    /// <summary>Plays the clip from its start. Ignored without a clip or on a source that is not live.</summary>
    public void Play()
    {
        if (_clip == null || !IsLive) return;
        _position = 0;
        _playing = true;
        _paused = false;
        FreshStart = true;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
    }

    public void Pause() => _paused = _playing;

    public void Resume() => _paused = false;

    /// <summary>Gain at a distance for this source's roll-off, 0 to 1.</summary>
    public float RolloffGain(float distance)
    {
        float min = MathF.Max(MinDistance, 1e-3f);
        float max = MathF.Max(MaxDistance, min + 1e-3f);
        switch (Rolloff)
        {
            case RolloffShape.Linear:
                return 1f - MathExtF.BlendFactor(min, max, distance);
            case RolloffShape.Custom:
                return MathExtF.Clamp01(Evaluate(CustomRolloff, distance / max));
            default:
                return min / MathExtF.Clamp(distance, min, max);
        }
    }

    private static float Evaluate(Vector2[] keys, float x)
    {
        if (keys.Length == 0) return 1f;
        if (x <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Length; i++)
        {
            if (x > keys[i].X) continue;
            var a = keys[i - 1];
            var b = keys[i];
            return b.X > a.X ? a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X) : b.Y;
        }
        return keys[^1].Y;
    }

    /// <summary>
    /// Adds frames of this source into an interleaved stereo block, ramping the channel gains from where the
    /// last block ended, and advances the playhead. Allocates nothing.
    /// </summary>
    internal void MixInto(Span<float> stereo, float left, float right, double rate)
    {
        var data = _clip!.Data;
        int length = data.Length;
        int frames = stereo.Length / 2;
        if (FreshStart)
        {
            LastLeft = left;
            LastRight = right;
            FreshStart = false;
        }
        float gl = LastLeft, gr = LastRight;
        float dl = (left - gl) / frames, dr = (right - gr) / frames;
        double pos = _position;
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            float s0 = data[i0];
            float s1 = i0 + 1 < length ? data[i0 + 1] : Loop ? data[0] : 0f;
            float s = s0 + (s1 - s0) * f;
            gl += dl;
            gr += dr;
            stereo[2 * i] += s * gl;
            stereo[2 * i + 1] += s * gr;
            pos += rate;
            if (pos < length) continue;
            if (Loop) pos %= length;
            else
            {
                _playing = false;
                pos = 0;
                break;
            }
        }
        _position = pos;
        LastLeft = left;
        LastRight = right;
    }

    protected internal override void OnEnabled()
    {
        Engine.Current.Audio.Register(this);
        if (PlayOnEnable && !_playing) Play();
    }

    protected internal override void OnDisabled()
    {
        Engine.Current.Audio.Unregister(this);
        Stop();
    }
}
