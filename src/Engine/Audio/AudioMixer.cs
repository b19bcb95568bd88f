using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Audio;

/// <summary>
/// Mixes every playing source into interleaved stereo at 44100 frames per second. Pull-based: the engine
/// asks for the frames that its frame time covers at the end of every frame and hands them to the outputs
/// (a sound device, a WAV recorder, or none), so a headless run produces the same sound every time.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int SampleRate = AudioClip.SampleRate;
    /// <summary>Longest block mixed at once; positions, gains and Doppler are updated once per block.</summary>
    public const int BlockFrames = 1024;

    private const float SpeedOfSound = 343f;
    /// <summary>How far a sound fully to one side leans: the far ear keeps a fifth of it.</summary>
    private const float PanWidth = 0.8f;
    /// <summary>The master limiter is transparent below this level and bends smoothly toward <see cref="LimiterCeiling"/> above it.</summary>
    public const float LimiterKnee = 0.8f;
    /// <summary>The loudest the mix ever gets: 1 dB under full scale, so converters and codecs downstream never clip.</summary>
    public const float LimiterCeiling = 0.891f;

    private readonly Log _log;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioReceiver> _listeners = new();
    private readonly List<IAudioOutput> _outputs = new();
    private readonly float[] _block = new float[BlockFrames * 2];
    private double _owedFrames;
    private AudioReceiver? _trackedListener;
    private MotionTracker _listenerMotion;

    public AudioMixer(Log log) => _log = log;

    /// <summary>Gain on the whole mix, before the limiter.</summary>
    public float MasterVolume = 1f;

    /// <summary>How many volume groups there are; a source's group outside 0 to this minus one is heard at full volume.</summary>
    public const int GroupCount = 8;

    private readonly float[] _groupVolumes = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];

    /// <summary>Gain on every source of one group (e.g. the game's engine sounds apart from its effects), 0 to 1.</summary>
    public void SetGroupVolume(int group, float volume)
    {
        if ((uint)group >= GroupCount) throw new ArgumentOutOfRangeException(nameof(group), group, $"groups are 0 to {GroupCount - 1}");
        _groupVolumes[group] = float.IsNaN(volume) ? 0f : MathExtF.Clamp01(volume);
    }

    public float GroupVolume(int group) => (uint)group < GroupCount ? _groupVolumes[group] : 1f;

    /// <summary>Frames produced since start.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The first live listener. Without one, positional sounds are heard as if they were 2D.</summary>
    public AudioReceiver? Receiver => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Bytes of the samples of the clips the live sources hold, each clip counted once.</summary>
    public long HeldClipBytes()
    {
        var clips = new HashSet<AudioClip>();
        foreach (var s in _sources)
            if (s.Clip != null) clips.Add(s.Clip);
        return clips.Sum(c => c.SampleCount * 4L);
    }

    internal void Register(AudioSource s)
    {
        s.Motion = default;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Register(AudioReceiver l) => _listeners.Add(l);

    internal void Unregister(AudioReceiver l) => _listeners.Remove(l);

    /// <summary>Adds a sink; the mixer closes it when the mixer is disposed.</summary>
    public void AddOutput(IAudioOutput output) => _outputs.Add(output);

    /// <summary>Removes a sink without closing it.</summary>
    public bool RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

    /// <summary>Mixes the frames that <paramref name="seconds"/> cover (carrying the fraction) and sends them to the outputs.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        // Float frame times sit just off their decimal value (0.02f is 0.0199999996): rounding to 0.1 µs keeps
        // a 0.02 s frame at exactly 882 frames instead of losing one every few seconds.
        _owedFrames += Math.Round((double)seconds, 7) * SampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            var block = _block.AsSpan(0, n * 2);
            Mix(block);
            Send(block);
            frames -= n;
        }
    }

    private void Send(ReadOnlySpan<float> block)
    {
        for (int i = _outputs.Count - 1; i >= 0; i--)
        {
            var output = _outputs[i];
            try
            {
                output.Write(block);
            }
            catch (Exception e)
            {
                // A failing sink (full disk, lost device) is dropped; the game and the other sinks go on.
                _log.Error($"Audio output {output.GetType().Name} failed and was closed: {e.Message}");
                _outputs.RemoveAt(i);
                try { output.Dispose(); }
                catch (Exception) { /* already failed: nothing more to report */ }
            }
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Mix(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0) throw new ArgumentException("Stereo buffers hold whole frames (an even number of floats).", nameof(stereo));
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        float seconds = frames / (float)SampleRate;

        var ears = Receiver;
        Vector3 listenerPosition = default, listenerRight = Vector3.UnitX;
        if (ears != null)
        {
            listenerPosition = ears.Node.Position;
            listenerRight = ears.Node.Right;
            if (!ReferenceEquals(ears, _trackedListener))
            {
                _trackedListener = ears;
                _listenerMotion.Reset(listenerPosition);
            }
            _listenerMotion.Track(listenerPosition, seconds);
        }

        bool sounding = false;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            float blend = MathExtF.Clamp01(s.SpatialAmount);
            bool placed = ears != null && blend > 0f;
            // Silent sources are followed too, so one that starts on a moving body starts at its speed.
            var p = placed ? s.Node.Position : default;
            if (placed) s.Motion.Track(p, seconds);
            if (!s.IsPlaying || s.Clip == null) continue;
            sounding = true;
            float gain = s.Mute ? 0f : s.Volume * MasterVolume * GroupVolume(s.Group);
            float pan = 0f, doppler = 1f;
            if (placed)
            {
                var offset = p - listenerPosition;
                float distance = offset.Length();
                gain *= 1f + (s.RolloffGain(distance) - 1f) * blend;
                if (distance > 1e-4f)
                {
                    var towardListener = -offset / distance;
                    pan = blend * PanWidth * Vector3.Dot(-towardListener, listenerRight);
                    doppler = DopplerFactor(s.Motion.Velocity, _listenerMotion.Velocity, towardListener, s.DopplerAmount * blend);
                }
            }
            float left = gain * MathF.Min(1f, 1f - pan);
            float right = gain * MathF.Min(1f, 1f + pan);
            double rate = MathExtF.Clamp(s.Pitch, 0f, 16f) * doppler;
            s.MixInto(stereo, left, right, rate);
        }

        // Silence needs no limiting: a scene without sounds (most tests) mixes at the cost of clearing the block.
        if (sounding) LimitAll(stereo);
        FramesMixed += frames;
    }

    /// <summary>Pitch factor from the motion of source and listener along the line between them, kept within an octave.</summary>
    private static float DopplerFactor(Vector3 sourceVelocity, Vector3 listenerVelocity, Vector3 towardListener, float level)
    {
        if (level <= 0f) return 1f;
        float sourceApproach = Vector3.Dot(sourceVelocity, towardListener);
        float listenerApproach = -Vector3.Dot(listenerVelocity, towardListener);
        float ratio = (SpeedOfSound + listenerApproach) / MathF.Max(SpeedOfSound - sourceApproach, SpeedOfSound * 0.1f);
        return MathExtF.Clamp(1f + level * (ratio - 1f), 0.5f, 2f);
    }

    /// <summary>Limits a block; stretches of four samples all under the knee pass untouched.</summary>
    private static void LimitAll(Span<float> stereo)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var knee = Vector128.Create(LimiterKnee);
            ref float first = ref MemoryMarshal.GetReference(stereo);
            for (; i + 4 <= stereo.Length; i += 4)
            {
                if (Vector128.LessThanOrEqualAll(Vector128.Abs(Vector128.LoadUnsafe(ref first, (nuint)i)), knee)) continue;
                for (int k = i; k < i + 4; k++) stereo[k] = Limit(stereo[k]);
            }
        }
        for (; i < stereo.Length; i++) stereo[i] = Limit(stereo[i]);
    }

    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = LimiterCeiling - LimiterKnee;
        float y = LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room);
        return x < 0 ? -y : y;
    }

    /// <summary>Closes every output (a recorder finishes its file here).</summary>
    public void Dispose()
    {
        foreach (var output in _outputs)
        {
            try { output.Dispose(); }
            catch (Exception e) { _log.Error($"Audio output {output.GetType().Name} failed to close: {e.Message}"); }
        }
        _outputs.Clear();
    }
}
