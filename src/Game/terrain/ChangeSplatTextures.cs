using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>When its flag is set, gives the area's first terrain entry new ground textures and has the area apply them.</summary>
public sealed class ChangeSplatTextures : Component
{
    public TerrainArea? terrainArea;
    public Texture[] newSplatTextures = [];
    public bool change;

    protected override void OnFrame()
    {
        if (!change) return;
        change = false;
        ChangeSplatTexture();
    }

    public void ChangeSplatTexture()
    {
        var s = terrainArea!.Entries[0];
        for (int i = 0; i < newSplatTextures.Length; i++) s.SplatPrototypes[i].BaseTexture = newSplatTextures[i];
        terrainArea.ApplySplatTextures(s);
    }
}
