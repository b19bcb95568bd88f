using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Rendering;

/// <summary>The sun: a directional light shining along its node's +z.</summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public bool Shadows = true;

    protected internal override void OnEnabled() => GameEngine.Current.Rendering.Register(this);

    protected internal override void OnDisabled() => GameEngine.Current.Rendering.Unregister(this);
}
