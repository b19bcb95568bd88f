using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Terrain;

/// <summary>
/// Heightmap, splat weights, trees and details of a terrain. Heights are stored as fractions 0..1 of the
/// height range (size.y), rows along z, columns along x; sample (0, 0) is at the terrain's corner.
/// </summary>
public sealed class TerrainData
{
    private int _res = 33;
    private float[] _heights = new float[33 * 33];
    private Vector3 _size = new(1000f, 600f, 1000f);
    private int _alphaRes = 16;
    private float[] _alpha = [];
    private TerrainLayer[] _layers = [];
    private TreePrototype[] _treePrototypes = [];
    private TreeInstance[] _trees = [];
    private int _treeCount;
    private DetailPrototype[] _detailPrototypes = [];
    private int[][] _detailLayers = [];

    public string Name = "TerrainData";
    public int BaseMapResolution = 1024;
    public int DetailResolutionPerPatch = 16;
    public float WavingGrassAmount = 0.5f;
    public float WavingGrassSpeed = 0.5f;
    public float WavingGrassStrength = 0.5f;
    public Color WavingGrassTint = new(0.7f, 0.6f, 0.5f);

    /// <summary>Raised with the changed sample rectangle (x, y = first column, row; z, w = columns, rows).</summary>
    internal event Action<int, int, int, int>? HeightsChanged;
    /// <summary>Raised with the index of a changed tree, or −1 when the whole list changed.</summary>
    internal event Action<int>? TreesChanged;
    internal event Action? SplatChanged;

    /// <summary>Samples per side, 2ⁿ + 1 (33 to 4097). Changing it clears the heights.</summary>
    public int HeightmapResolution
    {
        get => _res;
        set
        {
            int r = ValidResolution(value);
            if (r == _res) return;
            _res = r;
            _heights = new float[r * r];
            HeightsChanged?.Invoke(0, 0, r, r);
        }
    }

    private static int ValidResolution(int value)
    {
        int v = Math.Clamp(value, 33, 4097) - 1;
        int p = 32;
        while (p < v) p <<= 1;
        return p + 1;
    }

    /// <summary>Width (x), height range (y) and length (z) in metres.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, new Vector3(1e-3f));
            HeightsChanged?.Invoke(0, 0, _res, _res);
        }
    }

    /// <summary>Metres between neighbouring samples along x and z.</summary>
    public Vector3 HeightmapScale => new(_size.X / (_res - 1), _size.Y, _size.Z / (_res - 1));

    internal float[] RawHeights => _heights;

    /// <summary>Bytes held by the heights, splat weights, trees and detail densities.</summary>
    public long SizeInBytes
    {
        get
        {
            long bytes = _heights.Length * 4L + _alpha.Length * 4L + _trees.Length * (long)System.Runtime.CompilerServices.Unsafe.SizeOf<TreeInstance>();
            foreach (var layer in _detailLayers) bytes += (layer?.Length ?? 0) * 4L;
            return bytes;
        }
    }

    private TerrainMesher? _preparedMesher;

    /// <summary>
    /// Builds the meshes a terrain draws of this data now, on a loading thread before the data is in use: the coarse
    /// detail levels everywhere, and the fine ones of the ground within <paramref name="fineRadius"/> metres of
    /// <paramref name="near"/> (x and z from the terrain's corner), where the first frames look from. Fine levels
    /// elsewhere are built as the camera comes near; later edits rebuild what they touch.
    /// </summary>
    public void PrepareMeshes(Vector2 near = default, float fineRadius = 0f)
    {
        var mesher = new TerrainMesher(this);
        mesher.Prepare(near, fineRadius);
        _preparedMesher?.Dispose();
        _preparedMesher = mesher;
    }

    /// <summary>
    /// Adds the meshes <see cref="PrepareMeshes"/> built that a terrain draws as they are (the fine levels near where it
    /// looks from; the coarse ones are drawn through blocks baked from them) and no terrain has taken yet.
    /// </summary>
    public void CollectPreparedMeshes(List<Mesh> meshes) => _preparedMesher?.CollectFineMeshes(meshes);

    /// <summary>The meshes <see cref="PrepareMeshes"/> built, handed to the first terrain that draws this data.</summary>
    internal TerrainMesher? TakePreparedMesher()
    {
        var mesher = _preparedMesher;
        _preparedMesher = null;
        return mesher != null && mesher.Resolution == _res ? mesher : null;
    }

    /// <summary>The sample at column x, row y in metres above the terrain's base. Indices are clamped.</summary>
    public float GetHeight(int x, int y)
    {
        x = Math.Clamp(x, 0, _res - 1);
        y = Math.Clamp(y, 0, _res - 1);
        return _heights[y * _res + x] * _size.Y;
    }

    /// <summary>A block of samples as fractions of the height range, indexed [row, column].</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        CheckBlock(xBase, yBase, width, height);
        var block = new float[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                block[r, c] = _heights[(yBase + r) * _res + xBase + c];
        return block;
    }

    /// <summary>Writes a block of samples (fractions, clamped to 0..1) indexed [row, column] from column xBase, row yBase.</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        CheckBlock(xBase, yBase, cols, rows);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float v = heights[r, c];
                _heights[(yBase + r) * _res + xBase + c] = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
            }
        HeightsChanged?.Invoke(xBase, yBase, cols, rows);
    }

    private void CheckBlock(int xBase, int yBase, int width, int height)
    {
        if (xBase < 0 || yBase < 0 || width < 0 || height < 0 || xBase + width > _res || yBase + height > _res)
            throw new ArgumentOutOfRangeException(nameof(xBase), $"Block ({xBase}, {yBase}) of {width} x {height} lies outside the {_res} x {_res} heightmap.");
    }

    /// <summary>The heightmap cell under normalized coordinates (clamped to the terrain) and the position inside it.</summary>
    private (int ix, int iz, float u, float v) Cell(float x, float y)
    {
        float fx = Math.Clamp(x, 0f, 1f) * (_res - 1);
        float fz = Math.Clamp(y, 0f, 1f) * (_res - 1);
        int ix = Math.Min((int)fx, _res - 2);
        int iz = Math.Min((int)fz, _res - 2);
        return (ix, iz, fx - ix, fz - iz);
    }

    /// <summary>
    /// Height in metres at normalized coordinates (0..1 across x and z), on the same triangles that collide and draw.
    /// </summary>
    public float HeightAtFraction(float x, float y)
    {
        var (ix, iz, u, v) = Cell(x, y);
        int i = iz * _res + ix;
        float h00 = _heights[i], h10 = _heights[i + 1], h01 = _heights[i + _res], h11 = _heights[i + _res + 1];
        // Cells split along the (0,0)–(1,1) diagonal.
        float h = v >= u ? h00 + v * (h01 - h00) + u * (h11 - h01) : h00 + u * (h10 - h00) + v * (h11 - h10);
        return h * _size.Y;
    }

    /// <summary>Smooth surface normal at normalized coordinates.</summary>
    public Vector3 NormalAtFraction(float x, float y)
    {
        var (ix, iz, u, v) = Cell(x, y);
        var n = Vector3.Lerp(
            Vector3.Lerp(SampleNormal(ix, iz), SampleNormal(ix + 1, iz), u),
            Vector3.Lerp(SampleNormal(ix, iz + 1), SampleNormal(ix + 1, iz + 1), u), v);
        return Vector3.Normalize(n);
    }

    /// <summary>Normal at a sample from central differences.</summary>
    internal Vector3 SampleNormal(int x, int z)
    {
        float cx = _size.X / (_res - 1), cz = _size.Z / (_res - 1);
        float hl = GetHeight(x - 1, z), hr = GetHeight(x + 1, z), hd = GetHeight(x, z - 1), hu = GetHeight(x, z + 1);
        float sx = (x > 0 && x < _res - 1) ? 2f * cx : cx;
        float sz = (z > 0 && z < _res - 1) ? 2f * cz : cz;
        return Vector3.Normalize(new Vector3((hl - hr) / sx, 1f, (hd - hu) / sz));
    }

    /// <summary>Steepness in degrees at normalized coordinates.</summary>
    public float SteepnessAtFraction(float x, float y) => MathF.Acos(Math.Clamp(NormalAtFraction(x, y).Y, -1f, 1f)) * MathExtF.DegreesPerRadian;

    // ---- splat ----

    public TerrainLayer[] TerrainLayers
    {
        get => _layers;
        set
        {
            _layers = value ?? [];
            ResizeAlpha();
        }
    }

    public int AlphamapLayers => _layers.Length;

    /// <summary>Splat weights per side (16 to 2048).</summary>
    public int AlphamapResolution
    {
        get => _alphaRes;
        set
        {
            _alphaRes = Math.Clamp(value, 16, 2048);
            ResizeAlpha();
        }
    }

    public int AlphamapWidth => _alphaRes;
    public int AlphamapHeight => _alphaRes;

    private void ResizeAlpha()
    {
        int layers = _layers.Length;
        _alpha = new float[_alphaRes * _alphaRes * layers];
        if (layers > 0)
            for (int i = 0; i < _alphaRes * _alphaRes; i++) _alpha[i * layers] = 1f;
        SplatChanged?.Invoke();
    }

    /// <summary>Weights [row, column, layer] of a block.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = _layers.Length;
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > _alphaRes || y + height > _alphaRes)
            throw new ArgumentOutOfRangeException(nameof(x), "Alphamap block lies outside the alphamap.");
        var block = new float[height, width, layers];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                for (int l = 0; l < layers; l++)
                    block[r, c, l] = _alpha[((y + r) * _alphaRes + x + c) * layers + l];
        return block;
    }

    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        int layers = _layers.Length;
        int rows = map.GetLength(0), cols = map.GetLength(1);
        if (map.GetLength(2) != layers) throw new ArgumentException($"The map has {map.GetLength(2)} layers; the terrain has {layers}.", nameof(map));
        if (x < 0 || y < 0 || x + cols > _alphaRes || y + rows > _alphaRes)
            throw new ArgumentOutOfRangeException(nameof(x), "Alphamap block lies outside the alphamap.");
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                for (int l = 0; l < layers; l++)
                    _alpha[((y + r) * _alphaRes + x + c) * layers + l] = map[r, c, l];
        SplatChanged?.Invoke();
    }

    /// <summary>The weight of one layer at the splat cell nearest normalized coordinates (clamped); 0 for a missing layer.</summary>
    public float GetAlphamapWeight(float u, float v, int layer)
    {
        int layers = _layers.Length;
        if ((uint)layer >= (uint)layers) return 0f;
        int x = (int)MathF.Round(Math.Clamp(u, 0f, 1f) * (_alphaRes - 1)), z = (int)MathF.Round(Math.Clamp(v, 0f, 1f) * (_alphaRes - 1));
        return _alpha[(z * _alphaRes + x) * layers + layer];
    }

    /// <summary>Bilinear weights of the first <paramref name="weights"/>.Length layers at normalized coordinates (0 for missing layers).</summary>
    internal void SplatWeights(float u, float v, Span<float> weights)
    {
        weights.Clear();
        int layers = _layers.Length;
        if (layers == 0) return;
        float fx = Math.Clamp(u, 0f, 1f) * (_alphaRes - 1), fz = Math.Clamp(v, 0f, 1f) * (_alphaRes - 1);
        int x0 = Math.Min((int)fx, Math.Max(0, _alphaRes - 2)), z0 = Math.Min((int)fz, Math.Max(0, _alphaRes - 2));
        int x1 = Math.Min(x0 + 1, _alphaRes - 1), z1 = Math.Min(z0 + 1, _alphaRes - 1);
        float tx = fx - x0, tz = fz - z0;
        for (int l = 0; l < layers && l < weights.Length; l++)
            weights[l] = (_alpha[(z0 * _alphaRes + x0) * layers + l] * (1f - tx) + _alpha[(z0 * _alphaRes + x1) * layers + l] * tx) * (1f - tz)
                + (_alpha[(z1 * _alphaRes + x0) * layers + l] * (1f - tx) + _alpha[(z1 * _alphaRes + x1) * layers + l] * tx) * tz;
    }

    /// <summary>Blended layer colour at normalized coordinates.</summary>
    internal Color SplatColor(float u, float v, Color fallback)
    {
        int layers = _layers.Length;
        if (layers == 0) return fallback;
        // Bilinear between the four nearest weight samples, so layer borders blend rather than step.
        float fx = Math.Clamp(u, 0f, 1f) * (_alphaRes - 1), fz = Math.Clamp(v, 0f, 1f) * (_alphaRes - 1);
        int x0 = Math.Min((int)fx, Math.Max(0, _alphaRes - 2)), z0 = Math.Min((int)fz, Math.Max(0, _alphaRes - 2));
        int x1 = Math.Min(x0 + 1, _alphaRes - 1), z1 = Math.Min(z0 + 1, _alphaRes - 1);
        float tx = fx - x0, tz = fz - z0;
        float r = 0, g = 0, b = 0, w = 0;
        for (int l = 0; l < layers; l++)
        {
            float k = (_alpha[(z0 * _alphaRes + x0) * layers + l] * (1f - tx) + _alpha[(z0 * _alphaRes + x1) * layers + l] * tx) * (1f - tz)
                + (_alpha[(z1 * _alphaRes + x0) * layers + l] * (1f - tx) + _alpha[(z1 * _alphaRes + x1) * layers + l] * tx) * tz;
            var c = _layers[l].Color;
            r += c.R * k; g += c.G * k; b += c.B * k; w += k;
        }
        return w > 1e-6f ? new Color(r / w, g / w, b / w) : fallback;
    }

    // ---- trees ----

    public TreePrototype[] TreePrototypes
    {
        get => _treePrototypes;
        set
        {
            _treePrototypes = value ?? [];
            TreesChanged?.Invoke(-1);
        }
    }

    public int TreeInstanceCount => _treeCount;

    /// <summary>A copy of the tree instances; setting replaces them all.</summary>
    public TreeInstance[] TreeInstances
    {
        get => _trees.AsSpan(0, _treeCount).ToArray();
        set
        {
            _trees = value == null ? [] : (TreeInstance[])value.Clone();
            _treeCount = _trees.Length;
            TreesChanged?.Invoke(-1);
        }
    }

    public TreeInstance GetTreeInstance(int index)
    {
        if ((uint)index >= (uint)_treeCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _trees[index];
    }

    public void SetTreeInstance(int index, TreeInstance instance)
    {
        if ((uint)index >= (uint)_treeCount) throw new ArgumentOutOfRangeException(nameof(index));
        _trees[index] = instance;
        TreesChanged?.Invoke(index);
    }

    internal ReadOnlySpan<TreeInstance> Trees => _trees.AsSpan(0, _treeCount);

    // ---- details ----

    public int DetailResolution { get; private set; } = 1024;

    public void SetDetailResolution(int resolution, int resolutionPerPatch)
    {
        DetailResolution = Math.Clamp(resolution, 0, 4048);
        DetailResolutionPerPatch = Math.Clamp(resolutionPerPatch, 8, 128);
        _detailLayers = new int[_detailPrototypes.Length][];
    }

    public DetailPrototype[] DetailPrototypes
    {
        get => _detailPrototypes;
        set
        {
            _detailPrototypes = value ?? [];
            _detailLayers = new int[_detailPrototypes.Length][];
        }
    }

    /// <summary>Detail densities of one layer, [row, column].</summary>
    public int[,] GetDetailLayer(int xBase, int yBase, int width, int height, int layer)
    {
        var src = DetailLayer(layer);
        var block = new int[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                block[r, c] = src[(yBase + r) * DetailResolution + xBase + c];
        return block;
    }

    public void SetDetailLayer(int xBase, int yBase, int layer, int[,] details)
    {
        ArgumentNullException.ThrowIfNull(details);
        var dst = DetailLayer(layer);
        int rows = details.GetLength(0), cols = details.GetLength(1);
        if (xBase < 0 || yBase < 0 || xBase + cols > DetailResolution || yBase + rows > DetailResolution)
            throw new ArgumentOutOfRangeException(nameof(xBase), "Detail block lies outside the detail map.");
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                dst[(yBase + r) * DetailResolution + xBase + c] = details[r, c];
    }

    /// <summary>A detail layer's densities, rows of <see cref="DetailResolution"/> cells; null when never written.</summary>
    internal int[]? RawDetailLayer(int layer) => (uint)layer < (uint)_detailLayers.Length ? _detailLayers[layer] : null;

    private int[] DetailLayer(int layer)
    {
        if ((uint)layer >= (uint)_detailPrototypes.Length) throw new ArgumentOutOfRangeException(nameof(layer));
        return _detailLayers[layer] ??= new int[DetailResolution * DetailResolution];
    }
}
