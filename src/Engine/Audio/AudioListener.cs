namespace Mudlark.Engine;

/// <summary>The ears of the scene, usually on the camera: positional sounds are heard from its node's pose.</summary>
public sealed class AudioReceiver : Component
{
    protected internal override void OnEnabled() => Engine.Current.Audio.Register(this);

    protected internal override void OnDisabled() => Engine.Current.Audio.Unregister(this);
}
