using Mudlark.Engine;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The terrain's textures and tree templates, made once per process and found by name through the named
/// resources, so a terrain snapshot can name them and a restored terrain gets the very same ones.
/// </summary>
public static class TerrainResources
{
    public static readonly Texture Grass = Swatch("Grass", new Color(0.35f, 0.5f, 0.22f));
    public static readonly Texture Dirt = Swatch("Dirt", new Color(0.45f, 0.36f, 0.24f));
    public static readonly Texture Rock = Swatch("Rock", new Color(0.5f, 0.48f, 0.45f));
    public static readonly Template Pine = TreeTemplates.Pine();
    public static readonly Template Broadleaf = TreeTemplates.Broadleaf();

    /// <summary>Adds them to an engine's named resources under their own names.</summary>
    public static void AddTo(NamedResources resources)
    {
        foreach (var t in new[] { Grass, Dirt, Rock }) resources.Add(t.Name, t);
        resources.Add(Pine.Name, Pine);
        resources.Add(Broadleaf.Name, Broadleaf);
    }

    /// <summary>A small flat texture of one colour: the ground is tinted by layer colour, not yet textured.</summary>
    private static Texture Swatch(string name, Color color)
    {
        var texture = new Texture(4, 4) { Name = name };
        Array.Fill(texture.Pixels, (ByteColor)color);
        texture.Apply();
        return texture;
    }
}
