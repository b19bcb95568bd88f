using Mudlark.Engine;

namespace GameSystem.Vehicle;

/// <summary>The buggy's audio sources. The three engine loops play from the start; the drive step sets their volume and pitch.</summary>
internal static class BuggySounds
{
    public static AudioSource Engine(Node parent, string name, AudioClip clip, float volume)
    {
        var s = Source(parent, name, clip);
        s.loop = true;
        s.playOnAwake = true;
        s.volume = volume;
        return s;
    }

    public static AudioSource Effect(Node parent, string name, AudioClip clip, bool loop)
    {
        var s = Source(parent, name, clip);
        s.loop = loop;
        s.playOnAwake = false;
        return s;
    }

    private static AudioSource Source(Node parent, string name, AudioClip clip)
    {
        var s = new Node(name, parent).AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.minDistance = 4f;
        s.maxDistance = 120f;
        s.rolloffMode = AudioRolloffMode.Logarithmic;
        return s;
    }
}
