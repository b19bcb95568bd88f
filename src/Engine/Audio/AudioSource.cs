using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using System.Runtime.Intrinsics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Audio;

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
    // node's motion behind the Doppler shift, followed from the source's registration on.
    internal bool FreshStart;
    internal float LastLeft, LastRight;
    internal MotionTracker Motion;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var gain = new Vector2(LastLeft, LastRight);
        var step = new Vector2((left - gain.X) / frames, (right - gain.Y) / frames);
        // A source that is silent through the whole block adds only zeros: only its playhead moves.
        bool silent = gain == Vector2.Zero && step == Vector2.Zero;
        ref float mono = ref MemoryMarshal.GetArrayDataReference(data);
        ref Vector2 frame = ref Unsafe.As<float, Vector2>(ref MemoryMarshal.GetReference(stereo));
        double pos = _position;
        int i = 0;
        while (i < frames)
        {
            int run = Math.Min(frames - i, SafeRun(pos, rate, length));
            if (run > 0)
            {
                if (silent) pos = Skip(pos, rate, run);
                else if (rate == 1.0) pos = MixUnitRate(ref Unsafe.Add(ref frame, i), ref mono, run, pos, ref gain, step);
                else pos = MixResampled(ref Unsafe.Add(ref frame, i), ref mono, run, pos, rate, ref gain, step);
                i += run;
                continue;
            }

            // Near the clip's end, one frame at a time: the last sample reads the loop start (or silence) as its
            // neighbour, and the playhead wraps or the sound ends.
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            float s0 = data[i0];
            float s1 = i0 + 1 < length ? data[i0 + 1] : Loop ? data[0] : 0f;
            float s = s0 + (s1 - s0) * f;
            gain += step;
            if (!silent) Unsafe.Add(ref frame, i) += s * gain;
            i++;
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

    /// <summary>
    /// Frames from <paramref name="pos"/> that surely read two samples inside the clip and stay short of its end,
    /// so they need no end checks. A sample and a frame of margin cover the rounding of the summed playhead.
    /// </summary>
    private static int SafeRun(double pos, double rate, int length)
    {
        if (rate == 1.0) return Math.Max(0, length - 1 - (int)pos);
        if (rate <= 0.0) return pos < length - 1 ? int.MaxValue : 0;
        double room = (length - 2 - pos) / rate - 1.0;
        if (!(room > 0.0)) return 0;
        return room >= int.MaxValue ? int.MaxValue : (int)room;
    }

    // The mixing loops are compiled fully optimised at once: staged through the quick first code, the
    // resampling loop ran several times slower for the rest of the run.
    // The playhead is the running sum it always was (one add per frame), so every read position, and with it the
    // output, stays the same to the bit; only the work around it is less.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Skip(double pos, double rate, int run)
    {
        if (rate == 1.0) return pos + run;
        for (int k = 0; k < run; k++) pos += rate;
        return pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double MixResampled(ref Vector2 frame, ref float mono, int run, double pos, double rate, ref Vector2 gain, Vector2 step)
    {
        var g = gain;
        for (int k = 0; k < run; k++)
        {
            int i0 = Truncate(pos);
            float f = (float)(pos - i0);
            float s0 = Unsafe.Add(ref mono, i0);
            float s = s0 + (Unsafe.Add(ref mono, i0 + 1) - s0) * f;
            g += step;
            Unsafe.Add(ref frame, k) += s * g;
            pos += rate;
        }
        gain = g;
        return pos;
    }

    /// <summary>The playhead's whole sample: inside the clip, so the plain truncating instruction is enough.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Truncate(double pos) => Sse2.IsSupported ? Sse2.ConvertToInt32WithTruncation(Vector128.CreateScalarUnsafe(pos)) : (int)pos;

    /// <summary>At the clip's own rate the playhead's fraction never changes: steady gains mix four frames at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double MixUnitRate(ref Vector2 frame, ref float mono, int run, double pos, ref Vector2 gain, Vector2 step)
    {
        int i0 = (int)pos;
        float f = (float)(pos - i0);
        ref float from = ref Unsafe.Add(ref mono, i0);
        int k = 0;
        if (step == Vector2.Zero && Vector128.IsHardwareAccelerated)
        {
            var gains = Vector128.Create(gain.X, gain.Y, gain.X, gain.Y);
            var fraction = Vector128.Create(f);
            ref float out0 = ref Unsafe.As<Vector2, float>(ref frame);
            for (; k + 4 <= run; k += 4)
            {
                var s = Vector128.LoadUnsafe(ref from, (nuint)k);
                if (f != 0f) s += (Vector128.LoadUnsafe(ref from, (nuint)(k + 1)) - s) * fraction;
                ref float at = ref Unsafe.Add(ref out0, 2 * k);
                var low = Vector128.LoadUnsafe(ref at) + Vector128.Shuffle(s, Vector128.Create(0, 0, 1, 1)) * gains;
                var high = Vector128.LoadUnsafe(ref at, 4) + Vector128.Shuffle(s, Vector128.Create(2, 2, 3, 3)) * gains;
                low.StoreUnsafe(ref at);
                high.StoreUnsafe(ref at, 4);
            }
        }
        var g = gain;
        for (; k < run; k++)
        {
            float s0 = Unsafe.Add(ref from, k);
            float s = f == 0f ? s0 : s0 + (Unsafe.Add(ref from, k + 1) - s0) * f;
            g += step;
            Unsafe.Add(ref frame, k) += s * g;
        }
        gain = g;
        return pos + run;
    }

    protected internal override void OnEnabled()
    {
        GameEngine.Current.Audio.Register(this);
        if (PlayOnEnable && !_playing) Play();
    }

    protected internal override void OnDisabled()
    {
        GameEngine.Current.Audio.Unregister(this);
        Stop();
    }
}
