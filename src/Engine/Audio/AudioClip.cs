namespace Mudlark.Engine.Audio;

/// <summary>A mono sound at <see cref="SampleRate"/> samples per second. Clips are shared assets: never changed after creation.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private readonly float[] _data;

    public AudioClip(string name, float[] data)
    {
        if (data.Length == 0) throw new ArgumentException("A clip needs at least one sample.", nameof(data));
        this.Name = name;
        _data = data;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _data;

    internal float[] Data => _data;

    public int SampleCount => _data.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _data.Length / (float)SampleRate;

    public override string ToString() => Name;
}
