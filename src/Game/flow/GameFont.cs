using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>
/// The font the game's text is drawn in, found by name among the game's assets as the boot scene is made, before
/// the first frame draws. A name that finds nothing, or finds something that is not a font, is said once in the log
/// and the backend's own font stands in.
/// </summary>
public sealed class GameFont : Component
{
    /// <summary>The font the game ships, by its place under the assets folder.</summary>
    public const string ShippedPath = "Assets/Resources/fonts/DejaVuSans-Bold.ttf";

    public ResourcesItem<FontFace> font = new() { path = ShippedPath };

    protected override void OnCreate()
    {
        FontFace? face = null;
        string problem = "is missing or is not a font";
        try { face = font.Load(); }
        // Another kind of resource under the name, or a path that names no file.
        catch (Exception e) when (e is InvalidCastException or ArgumentException) { problem = $"cannot be used ({e.Message})"; }
        if (face == null) Engine.Log.Warning($"The game's font \"{font.path}\" {problem}; the backend's own font stands in.", this);
        Engine.UiFont = face;
    }
}
