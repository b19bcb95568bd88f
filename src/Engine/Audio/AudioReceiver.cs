using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera: positional sounds are heard from its node's pose.</summary>
public sealed class AudioReceiver : Component
{
    protected internal override void OnEnabled() => GameEngine.Current.Audio.Register(this);

    protected internal override void OnDisabled() => GameEngine.Current.Audio.Unregister(this);
}
