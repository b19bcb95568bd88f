using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Scenes;

/// <summary>
/// A scene's prepared data that holds meshes and textures its first frames draw. While its load is held, the scene
/// manager hands them once to the engine's <see cref="UploadQueue"/>.
/// </summary>
public interface IPreparedUploads
{
    void AddUploads(UploadQueue queue);
}
