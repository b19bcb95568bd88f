namespace Mudlark.Platform.Composition;

/// <summary>The outputs a generation request produces; nodes declare which ones they take part in.</summary>
[Flags]
public enum OutputKinds
{
    None = 0,
    Height = 1,
    Splat = 2,
    Colour = 4,
    Trees = 8,
    Grass = 16,
    Objects = 32,
    All = Height | Splat | Colour | Trees | Grass | Objects,
}
