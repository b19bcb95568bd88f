using System.Diagnostics.CodeAnalysis;

namespace Mudlark.Engine.Rendering;

/// <summary>
/// Meshes and textures a scene about to show will draw, for the backend to copy to the GPU a few at a time in the
/// frames before, so the scene's first frame uploads none. Main thread only. What is still queued when a scene
/// activates is dropped: its first draw uploads it as any new mesh is.
/// </summary>
public sealed class UploadQueue
{
    private readonly Queue<Mesh> _meshes = new();
    private readonly Queue<Texture> _textures = new();

    public int Count => _meshes.Count + _textures.Count;

    public void Add(Mesh mesh) => _meshes.Enqueue(mesh);

    public void Add(Texture texture) => _textures.Enqueue(texture);

    /// <summary>The next texture to upload, textures first (one is as dear as many meshes).</summary>
    public bool TryTake([MaybeNullWhen(false)] out Texture texture) => _textures.TryDequeue(out texture);

    public bool TryTake([MaybeNullWhen(false)] out Mesh mesh) => _meshes.TryDequeue(out mesh);

    public void Clear()
    {
        _meshes.Clear();
        _textures.Clear();
    }
}
