using Mudlark.Engine.Audio;
using Mudlark.Engine.Raylib.Native;
using Mudlark.Engine.Runtime;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib.Audio;

/// <summary>
/// Sends the mix to the sound device through a raylib audio stream. Without a device it stays silent:
/// raylib's handles are invalid then, and nothing is sent to them.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream buffer; raylib plays one while the other is refilled.</summary>
    private const int ChunkFrames = 1024;
    /// <summary>Mixed frames held back for the device: half a second, so a slow frame does not starve it.</summary>
    private const int RingFrames = AudioMixer.SampleRate / 2;

    private readonly short[] _ring = new short[RingFrames * 2];
    private readonly short[] _chunk = new short[ChunkFrames * 2];
    private int _ringStart;
    private int _ringCount; // in samples (two per frame)
    private AudioStream _stream;
    private bool _open;

    public RaylibAudioOutput(Log log)
    {
        NativeChatter.RouteTo(log);
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log.Info("No sound device: sound is off.");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = RL.LoadAudioStream(AudioMixer.SampleRate, 16, 2);
        if (!RL.IsAudioStreamValid(_stream))
        {
            log.Info("The audio device refused a stream: sound stays silent.");
            RL.CloseAudioDevice();
            return;
        }
        RL.PlayAudioStream(_stream);
        _open = true;
    }

    /// <summary>True when a device is playing what the mixer produces.</summary>
    public bool IsAudible => _open;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!_open) return;
        Push(stereo);
        // Only whole chunks go to the device; a starving buffer plays silence rather than stale sound.
        while (_ringCount >= _chunk.Length && RL.IsAudioStreamProcessed(_stream))
        {
            Pop(_chunk);
            fixed (short* p = _chunk) RL.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    private void Push(ReadOnlySpan<float> stereo)
    {
        for (int i = 0; i < stereo.Length; i++)
        {
            if (_ringCount == _ring.Length) return; // the device is not keeping up: drop the newest sound
            int at = (_ringStart + _ringCount) % _ring.Length;
            _ring[at] = (short)MathF.Round(Math.Clamp(stereo[i], -1f, 1f) * short.MaxValue);
            _ringCount++;
        }
    }

    private void Pop(short[] into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = _ring[_ringStart];
            _ringStart = (_ringStart + 1) % _ring.Length;
        }
        _ringCount -= into.Length;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
