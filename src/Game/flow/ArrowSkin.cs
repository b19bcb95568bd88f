using Mudlark.Engine;

namespace GameSystem.Flow;

/// <summary>Keeps the arrow's other parts in the material the level gives its head (yellow ahead, red behind).</summary>
public sealed class ArrowSkin : Component
{
    public MeshRenderer? source;
    public MeshRenderer[] others = [];

    protected override void OnLateFrame()
    {
        if (source == null) return;
        for (int i = 0; i < others.Length; i++) others[i].material = source.material;
    }
}
