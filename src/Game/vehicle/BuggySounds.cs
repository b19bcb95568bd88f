using Mudlark.Engine.Audio;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Vehicle;

/// <summary>The buggy's audio sources. The three engine loops play from the start; the drive step sets their volume and pitch.</summary>
internal static class BuggySounds
{
    public static AudioSource Engine(Node parent, string name, AudioClip clip, float volume)
    {
        var s = Source(parent, name, clip);
        s.Loop = true;
        s.PlayOnEnable = true;
        s.Volume = volume;
        s.Group = PlayerSettings.EngineSoundGroup;
        return s;
    }

    public static AudioSource Effect(Node parent, string name, AudioClip clip, bool loop)
    {
        var s = Source(parent, name, clip);
        s.Loop = loop;
        s.PlayOnEnable = false;
        return s;
    }

    private static AudioSource Source(Node parent, string name, AudioClip clip)
    {
        var s = new Node(name, parent).Add<AudioSource>();
        s.Clip = clip;
        s.SpatialAmount = 1f;
        // The buggy's own sounds hold their level out to the chase camera however far it lags at speed (7 to 12 m):
        // only the world's other sounds fall away with the camera's distance.
        s.MinDistance = 12f;
        s.MaxDistance = 120f;
        s.Rolloff = RolloffShape.Logarithmic;
        return s;
    }
}
