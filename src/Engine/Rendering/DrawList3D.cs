/*
 * Gathers single meshes, instanced batches and billboards, each kind in its own array with its own
 * count. Order is kept within a kind but not recorded between kinds. The add methods append, the
 * spans expose the filled part, and Clear begins the next gathering.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>What one camera draws this frame. Cleared, not reallocated, between frames.</summary>
public sealed class DrawList3D
{
    private MeshDraw[] _meshes = new MeshDraw[256];
    private InstancedDraw[] _instanced = new InstancedDraw[16];
    private Billboard[] _billboards = new Billboard[512];

    /// <summary>The list gathers the sun's shadow casters (a terrain whose ground casts none leaves its chunks out).</summary>
    public bool Casters { get; init; }

    public int MeshCount { get; private set; }
    public int InstancedCount { get; private set; }
    public int BillboardCount { get; private set; }

    public ReadOnlySpan<MeshDraw> Meshes => _meshes.AsSpan(0, MeshCount);
    public ReadOnlySpan<InstancedDraw> Instanced => _instanced.AsSpan(0, InstancedCount);
    public ReadOnlySpan<Billboard> Billboards => _billboards.AsSpan(0, BillboardCount);

    /// <summary>
    /// Only the counts drop; old entries keep their mesh, material and matrix array references
    /// alive until overwritten.
    /// </summary>
    public void Clear()
    {
        MeshCount = 0;
        InstancedCount = 0;
        BillboardCount = 0;
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 model)
    {
        if (MeshCount == _meshes.Length) Array.Resize(ref _meshes, _meshes.Length * 2);
        _meshes[MeshCount++] = new MeshDraw { Mesh = mesh, Material = material, Model = model };
    }

    /// <summary>
    /// Stores the models array by reference, so its first count matrices must stay unchanged until
    /// the list has been read.
    /// </summary>
    public void AddInstanced(Mesh mesh, Material material, Matrix4x4[] models, int count)
    {
        // An empty batch takes no slot, so a stored Count is at least 1.
        if (count <= 0) return;
        if (InstancedCount == _instanced.Length) Array.Resize(ref _instanced, _instanced.Length * 2);
        _instanced[InstancedCount++] = new InstancedDraw { Mesh = mesh, Material = material, Models = models, Count = count };
    }

    public void AddBillboard(Vector3 position, float size, Color color)
    {
        // Growth replaces the array, so a Billboards span taken earlier misses later additions.
        if (BillboardCount == _billboards.Length) Array.Resize(ref _billboards, _billboards.Length * 2);
        _billboards[BillboardCount++] = new Billboard { Position = position, Size = size, Color = color };
    }
}
