namespace Mudlark.Platform.Composition;

internal static class OutputOrder
{
    /// <summary>The order outputs are generated in: later ones read earlier ones.</summary>
    public static readonly OutputKinds[] Kinds =
        [OutputKinds.Height, OutputKinds.Splat, OutputKinds.Colour, OutputKinds.Trees, OutputKinds.Grass, OutputKinds.Objects];
}
