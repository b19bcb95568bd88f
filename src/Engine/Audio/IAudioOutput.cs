namespace Mudlark.Engine.Audio;

/// <summary>Where the mixer's sound goes: interleaved stereo floats at 44100 frames per second.</summary>
public interface IAudioOutput : IDisposable
{
    void Write(ReadOnlySpan<float> stereo);
}
