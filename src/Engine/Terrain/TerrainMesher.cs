using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Terrain;

/// <summary>
/// Builds and picks the meshes a terrain draws: square chunks of at most 32 cells (33² vertices; small, so that the
/// detail level follows the distance closely, as a software renderer pays for every vertex), each in up to four detail levels made on demand, with skirts hiding the cracks between
/// levels; and per-camera instance lists of the trees in the visible chunks.
/// </summary>
internal sealed class TerrainMesher : IDisposable
{
    /// <summary>
    /// A power of two, so that each level's step divides it. At 32 cells a mesh has 33 × 33 grid
    /// and 4 × 33 skirt vertices, 1221 in all, well within the ushort indices.
    /// </summary>
    private const int MaxChunkCells = 32;
    /// <summary>
    /// Level n takes every 2ⁿth sample, so a chunk of 32 cells has 33, 17, 9 or 5 vertices per
    /// side.
    /// </summary>
    private const int Levels = 4;
    private static readonly Color GroundColor = new(0.36f, 0.5f, 0.25f);

    private sealed class Chunk
    {
        public int X0, Z0;
        public float MinY, MaxY;
        public bool BoundsDirty = true;
        public readonly Mesh?[] Meshes = new Mesh?[Levels];
        public readonly bool[] Dirty = new bool[Levels];
        /// <summary>The frame each detail level was last wanted in.</summary>
        public readonly int[] Wanted = new int[Levels];
        /// <summary>
        /// Indices into the data's tree list, laid out by RebuildTrees.
        /// </summary>
        public readonly List<int> Trees = new();
    }

    private sealed class TreePart
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        /// <summary>
        /// Places the part relative to its template's root; multiplied by a tree's placement it
        /// gives the world matrix.
        /// </summary>
        public Matrix4x4 Local;
    }

    private sealed class Batches
    {
        public Matrix4x4[][] Models = [];
        public int[] Counts = [];
        /// <summary>Per prototype, the cards of its far trees.</summary>
        public Matrix4x4[][] CardModels = [];
        public int[] CardCounts = [];
    }

    /// <summary>
    /// Each tree turns into its card at its own distance, up to this share beyond the terrain's billboard distance, so
    /// the change never sweeps across a wood as a line.
    /// </summary>
    private const float CardBand = 0.3f;

    private readonly Chunk[] _chunks;
    private readonly int _perSide, _cells;
    private readonly Action<int, int, int, int> _onHeights;
    private readonly Action<int> _onTrees;
    private readonly Action _onSplat;
    private readonly Dictionary<SceneCamera, Batches> _batches = new();
    private readonly Material _defaultMaterial = new("Terrain", Color.White);
    private readonly Material _splatMaterial = new("Terrain Splat", Color.White) { Splat = new SplatSurface() };
    private bool _textured;
    private readonly int[] _layerVersions = new int[SplatSurface.MaxLayers];
    private readonly GrassPatch _grass = new();
    private TreePart[][] _protoParts = [];
    private int[] _protoTriangles = [];
    private int[] _protoCounts = [];
    private TreeImpostor?[] _protoCards = [];
    private bool _treesDirty = true;
    private readonly int[] _order;
    private readonly float[] _orderDist;
    /// <summary>Chunks this coarse or coarser are drawn in blocks (<see cref="TerrainBlocks"/>).</summary>
    private const int BlockLevel = 2;
    private readonly TerrainBlocks _blocks;
    private readonly Func<int, int, Mesh> _meshForIndex;

    // The fine levels, drawn chunk by chunk near the camera, are most of a terrain's mesh memory (a chunk at level 0
    // is 58 KB, at level 2 under 6): they are made as the camera comes near, a few a frame, and let go once unwanted
    // for a while, their arrays kept for the next chunks to come near. The coarse levels, small, are kept.
    /// <summary>Fine-level meshes made at most in one frame; a chunk waiting for its own draws a coarser one meanwhile.</summary>
    internal const int FineBuildsPerFrame = 4;
    /// <summary>Frames a fine-level mesh is kept unwanted before it is let go.</summary>
    internal const int FineKeptFrames = 600;
    private const int SweepEvery = 60;
    /// <summary>Let-go meshes kept per level for their arrays; more would only hold memory.</summary>
    private const int SparesPerLevel = 16;
    private readonly Stack<Mesh>[] _spares = [new(), new()];
    private int _frame = -1, _builtThisFrame;

    public TerrainMesher(TerrainData data)
    {
        Data = data;
        // The resolution is 2ⁿ + 1, so the cells divide evenly into chunks: 1025 samples give 1024
        // cells and 32 × 32 chunks, and 33 samples give a single chunk.
        int cellsPerSide = data.HeightmapResolution - 1;
        _cells = Math.Min(MaxChunkCells, cellsPerSide);
        _perSide = cellsPerSide / _cells;
        _chunks = new Chunk[_perSide * _perSide];
        for (int z = 0; z < _perSide; z++)
            for (int x = 0; x < _perSide; x++)
                _chunks[z * _perSide + x] = new Chunk { X0 = x * _cells, Z0 = z * _cells };
        _order = new int[_chunks.Length];
        _orderDist = new float[_chunks.Length];
        _blocks = new TerrainBlocks(_perSide, Levels);
        // Lets the blocks fetch a chunk's mesh by index through the same cache, so they too get
        // dirty meshes rebuilt first.
        _meshForIndex = (index, level) => MeshFor(_chunks[index], level);
        _onHeights = OnHeights;
        // One tree changing (a felled tree drops to size 0) keeps its chunk; only a new list is laid out again.
        _onTrees = index => _treesDirty |= index < 0;
        // Weights or colours are baked into the vertices at every level, so all meshes go stale;
        // the bounds depend on heights alone and stay valid.
        _onSplat = () => { foreach (var c in _chunks) Array.Fill(c.Dirty, true); };
        data.HeightsChanged += _onHeights;
        data.TreesChanged += _onTrees;
        data.SplatChanged += _onSplat;
        Resolution = data.HeightmapResolution;
    }

    public TerrainData Data { get; }
    private const int ShadePeriod = 8;

    /// <summary>
    /// A gentle brightness variation over the ground, so wide slopes do not read as flat paint. It is value noise on
    /// a lattice every few samples, which every detail level samples alike, so a chunk keeps it when it changes level.
    /// </summary>
    private static Color Shaded(Color c, int sx, int sz)
    {
        // Finds the lattice square and the position inside it. Sample 12 lies in square 1 at 0.5,
        // halfway between lattice points 1 and 2.
        int gx = sx / ShadePeriod, gz = sz / ShadePeriod;
        float tx = (sx - gx * ShadePeriod) / (float)ShadePeriod, tz = (sz - gz * ShadePeriod) / (float)ShadePeriod;
        float n = (Lattice(gx, gz) * (1f - tx) + Lattice(gx + 1, gz) * tx) * (1f - tz)
            + (Lattice(gx, gz + 1) * (1f - tx) + Lattice(gx + 1, gz + 1) * tx) * tz;
        // The noise lies in 0..1, so brightness varies between 0.9 and 1.1 times the colour; alpha
        // is kept.
        float k = 0.9f + 0.2f * n;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    /// <summary>
    /// The low 16 bits of the hash scaled to 0..1. It depends on the coordinates alone, so a
    /// rebuilt chunk gets the same shading again.
    /// </summary>
    private static float Lattice(int x, int z) => (Hash((uint)(x * 73856093) ^ (uint)(z * 19349663)) & 0xFFFF) / 65535f;

    private static uint Hash(int value) => Hash((uint)value * 2654435761u);

    private static uint Hash(uint h)
    {
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }

    /// <summary>The heightmap resolution the chunks were laid out for.</summary>
    public int Resolution { get; }
    public int LastTriangles { get; private set; }

    public void Dispose()
    {
        // Without this the data's events would keep the mesher referenced and go on marking its
        // chunks.
        Data.HeightsChanged -= _onHeights;
        Data.TreesChanged -= _onTrees;
        Data.SplatChanged -= _onSplat;
    }

    private void OnHeights(int x, int y, int w, int h)
    {
        // Neighbouring chunks share their edge samples, so one edit can touch several. With 32
        // cells, changing column 32 alone marks the chunks starting at 0 and 32, while the one
        // starting at 64 is skipped.
        foreach (var c in _chunks)
        {
            // A chunk's normals read one sample beyond its edge.
            if (x > c.X0 + _cells + 1 || x + w < c.X0 - 1 || y > c.Z0 + _cells + 1 || y + h < c.Z0 - 1) continue;
            c.BoundsDirty = true;
            Array.Fill(c.Dirty, true);
        }
    }

    public void Collect(TerrainSurface terrain, in Frustum frustum, SceneCamera camera, DrawList3D list)
    {
        var corner = terrain.Node.Position;
        var model = Matrix4x4.CreateTranslation(corner);
        var material = terrain.MaterialTemplate ?? SplatMaterial(terrain) ?? _defaultMaterial;
        var eye = camera.Node.Position;
        var scale = Data.HeightmapScale;
        float chunkSize = _cells * MathF.Max(scale.X, scale.Z);
        var quality = terrain.Engine.Quality;
        // The level's pixel error scales the terrain's own; at 5 the terrain draws as set.
        float detail = 5f / MathF.Max(0.1f, terrain.HeightmapPixelError * quality.TerrainPixelError / 5f);
        float viewDistance = quality.FogDistance;
        int triangles = 0;
        int frame = terrain.Engine.Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _builtThisFrame = 0;
            if (frame % SweepEvery == 0) LetGoUnwanted(frame);
        }

        int visible = 0;
        _blocks.Begin();
        for (int i = 0; i < _chunks.Length; i++)
        {
            var c = _chunks[i];
            if (c.BoundsDirty) UpdateBounds(c);
            var b = ChunkBounds(c, corner, scale);
            float d = DistanceTo(b, eye);
            // Beyond the level's fog end a chunk would be drawn in the fog colour only.
            if (d > viewDistance) continue;
            bool inView = frustum.Intersects(b);
            if (inView)
            {
                // Insertion by distance: the nearest chunks' trees get the budget first.
                int k = visible++;
                while (k > 0 && _orderDist[k - 1] > d) { _order[k] = _order[k - 1]; _orderDist[k] = _orderDist[k - 1]; k--; }
                _order[k] = i;
                _orderDist[k] = d;
            }
            if (!terrain.DrawHeightmap || list.Casters && terrain.Shadows == ShadowCasting.Off) continue;
            int level = d < chunkSize * detail ? 0 : Math.Min(Levels - 1, (int)MathF.Log2(d / (chunkSize * detail)) + 1);
            level = Math.Clamp(level + Math.Max(0, terrain.HeightmapMaximumLOD), 0, Math.Min(Levels - 1, MaxLevelFor(_cells)));
            if (level >= BlockLevel)
            {
                _blocks.Add(i % _perSide, i / _perSide, level, inView);
                continue;
            }
            if (!inView) continue;
            var mesh = FineMesh(c, level, frame);
            list.Add(mesh, material, model);
            triangles += mesh.TriangleCount;
        }
        triangles += _blocks.Collect(_meshForIndex, material, model, list);

        if (terrain.DrawTreesAndFoliage && Data.TreeInstanceCount > 0)
            triangles += CollectTrees(terrain, camera, list, visible, corner);
        if (terrain.DrawTreesAndFoliage) triangles += _grass.Collect(terrain, Data, camera, list);
        LastTriangles = triangles;
    }

    /// <summary>
    /// Builds every chunk's bounds and its coarse levels, and the fine levels of the chunks within
    /// <paramref name="fineRadius"/> metres of <paramref name="near"/> (in the terrain's own x and z), so that drawing
    /// from there builds none.
    /// </summary>
    public void Prepare(Vector2 near, float fineRadius)
    {
        // Built in the vertex layout the first draw picks, or that draw would build every chunk again.
        _textured = HasLayerTextures();
        int top = MaxLevelFor(_cells);
        var scale = Data.HeightmapScale;
        foreach (var c in _chunks)
        {
            if (c.BoundsDirty) UpdateBounds(c);
            var min = new Vector2(c.X0 * scale.X, c.Z0 * scale.Z);
            var max = new Vector2((c.X0 + _cells) * scale.X, (c.Z0 + _cells) * scale.Z);
            bool close = Vector2.Distance(Vector2.Clamp(near, min, max), near) <= fineRadius;
            for (int level = close ? 0 : Math.Min(BlockLevel, top); level <= top; level++) MeshFor(c, level);
        }
    }

    /// <summary>
    /// The chunk's mesh at a fine level, built now if this frame's builds allow; otherwise the nearest coarser one it
    /// has, until a later frame builds it.
    /// </summary>
    private Mesh FineMesh(Chunk c, int level, int frame)
    {
        c.Wanted[level] = frame;
        if (c.Meshes[level] != null) return MeshFor(c, level);
        int top = MaxLevelFor(_cells);
        if (_builtThisFrame >= FineBuildsPerFrame)
            for (int l = level + 1; l <= top; l++)
                if (c.Meshes[l] != null) return MeshFor(c, l);
        _builtThisFrame++;
        return MeshFor(c, level);
    }

    /// <summary>Lets go of the fine-level meshes no frame has wanted for a while, keeping a few for their arrays.</summary>
    private void LetGoUnwanted(int frame)
    {
        foreach (var c in _chunks)
            for (int level = 0; level < BlockLevel; level++)
            {
                if (c.Meshes[level] is not { } mesh || frame - c.Wanted[level] <= FineKeptFrames) continue;
                c.Meshes[level] = null;
                c.Dirty[level] = false;
                if (_spares[level].Count < SparesPerLevel) _spares[level].Push(mesh);
            }
    }

    /// <summary>The textured splat material, when the terrain has layers with textures; null otherwise (vertex colours).</summary>
    private Material? SplatMaterial(TerrainSurface terrain)
    {
        var layers = Data.TerrainLayers;
        if (!HasLayerTextures())
        {
            if (_textured) foreach (var c in _chunks) Array.Fill(c.Dirty, true);
            _textured = false;
            return null;
        }
        var surface = _splatMaterial.Splat!;
        if (!_textured)
        {
            // The chunks switch from layer colours to layer weights in their vertices.
            _textured = true;
            foreach (var c in _chunks) Array.Fill(c.Dirty, true);
        }
        // Read every frame, so a change of layer textures shows at once.
        surface.LayerCount = Math.Min(layers.Length, SplatSurface.MaxLayers);
        for (int i = 0; i < surface.LayerCount; i++)
        {
            var texture = layers[i].DiffuseTexture;
            if (texture != surface.Layers[i] || texture != null && texture.Version != _layerVersions[i])
            {
                surface.LayerColors[i] = MeanColor(texture);
                _layerVersions[i] = texture?.Version ?? 0;
            }
            surface.Layers[i] = texture;
            surface.TileSizes[i] = layers[i].TileSize;
            surface.Wetness[i] = Math.Clamp(layers[i].Smoothness, 0f, 1f);
        }
        surface.Tint = terrain.TintMap;
        surface.TextureDistance = MathF.Min(terrain.SplatTextureDistance, terrain.Engine.Quality.GroundTextureDistance);
        var corner = terrain.Node.Position;
        surface.Origin = new Vector2(corner.X, corner.Z);
        surface.Size = new Vector2(Data.Size.X, Data.Size.Z);
        return _splatMaterial;
    }

    /// <summary>The fine-level chunk meshes built so far: those drawn as they are (the coarse ones go into blocks).</summary>
    public void CollectFineMeshes(List<Mesh> meshes)
    {
        foreach (var c in _chunks)
            for (int level = 0; level < BlockLevel; level++)
                if (c.Meshes[level] is { } mesh) meshes.Add(mesh);
    }

    /// <summary>Every ground mesh held: the chunks' at every level, the spares and the blocks'.</summary>
    public void CollectHeldMeshes(List<Mesh> meshes)
    {
        foreach (var c in _chunks)
            foreach (var mesh in c.Meshes)
                if (mesh != null) meshes.Add(mesh);
        foreach (var spares in _spares) meshes.AddRange(spares);
        _blocks.CollectMeshes(meshes);
    }

    /// <summary>
    /// A single textured layer is enough to switch the whole terrain to the weight layout.
    /// </summary>
    private bool HasLayerTextures()
    {
        foreach (var l in Data.TerrainLayers)
            if (l.DiffuseTexture != null) return true;
        return false;
    }

    /// <summary>
    /// The coarsest level whose step still fits in the chunk: 4 cells allow level 2, and 32 cells
    /// are capped at Levels − 1.
    /// </summary>
    private static int MaxLevelFor(int cells)
    {
        int l = 0;
        while ((cells >> (l + 1)) >= 1 && l < Levels - 1) l++;
        return l;
    }

    private Bounds ChunkBounds(Chunk c, Vector3 corner, Vector3 scale)
    {
        var b = new Bounds();
        // Chunk positions are in samples and need scaling, but MinY and MaxY are already in
        // metres; scale.Y is the full height range and must not be applied to them.
        var min = corner + new Vector3(c.X0 * scale.X, c.MinY, c.Z0 * scale.Z);
        var max = corner + new Vector3((c.X0 + _cells) * scale.X, c.MaxY + 0.01f, (c.Z0 + _cells) * scale.Z);
        b.SetMinMax(min, max);
        return b;
    }

    private static float DistanceTo(in Bounds b, Vector3 p)
    {
        // The nearest point of the box, which is the point itself when it lies inside, giving
        // distance 0.
        var q = Vector3.Clamp(p, b.Min, b.Max);
        return Vector3.Distance(p, q);
    }

    private void UpdateBounds(Chunk c)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        // Both ends are included, since a chunk of 32 cells has 33 samples per side and shares the
        // outer ones with its neighbours.
        for (int z = c.Z0; z <= c.Z0 + _cells; z++)
            for (int x = c.X0; x <= c.X0 + _cells; x++)
            {
                float h = Data.GetHeight(x, z);
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        // Skirts hang below the lowest sample.
        c.MinY = lo - SkirtDepth(Levels - 1);
        c.MaxY = hi;
        c.BoundsDirty = false;
    }

    /// <summary>
    /// One cell's width at the given level, but at least 1 m. With samples 31.25 m apart that is
    /// 31.25 m at level 0 and 250 m at level 3; UpdateBounds uses the deepest, so the bounds hold
    /// at every level.
    /// </summary>
    private float SkirtDepth(int level)
    {
        var s = Data.HeightmapScale;
        return MathF.Max(1f, MathF.Max(s.X, s.Z) * (1 << level));
    }

    private Mesh MeshFor(Chunk c, int level)
    {
        var mesh = c.Meshes[level];
        if (mesh != null && !c.Dirty[level]) return mesh;
        int step = 1 << level;
        int m = _cells / step + 1;
        int gridVerts = m * m, skirtVerts = 4 * m;
        int gridIdx = (m - 1) * (m - 1) * 6, skirtIdx = 4 * (m - 1) * 6;
        if (mesh == null && level < BlockLevel && _spares[level].TryPop(out var spare))
        {
            // A let-go chunk's arrays: the same size and triangles at the same level, so only the vertices are written.
            mesh = spare;
            c.Meshes[level] = mesh;
        }
        if (mesh == null)
        {
            mesh = new Mesh
            {
                Name = "TerrainChunk",
                Vertices = new Vector3[gridVerts + skirtVerts],
                Normals = new Vector3[gridVerts + skirtVerts],
                Colors = new ByteColor[gridVerts + skirtVerts],
                Uv = new Vector2[gridVerts + skirtVerts],
                Indices = new ushort[gridIdx + skirtIdx],
            };
            BuildIndices(mesh.Indices, m);
            c.Meshes[level] = mesh;
        }
        var scale = Data.HeightmapScale;
        float depth = SkirtDepth(level);
        int res = Data.HeightmapResolution;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uv;
        Span<float> w = stackalloc float[5];
        for (int j = 0; j < m; j++)
            for (int i = 0; i < m; i++)
            {
                int sx = c.X0 + i * step, sz = c.Z0 + j * step;
                int k = j * m + i;
                v[k] = new Vector3(sx * scale.X, Data.GetHeight(sx, sz), sz * scale.Z);
                n[k] = Data.SampleNormal(sx, sz);
                float u = sx / (float)(res - 1), vv = sz / (float)(res - 1);
                if (_textured)
                {
                    // The splat shader reads layers 0–3 from the colour and layer 4 from the first texture coordinate.
                    Data.SplatWeights(u, vv, w);
                    col[k] = new ByteColor(Byte(w[0]), Byte(w[1]), Byte(w[2]), Byte(w[3]));
                    uv[k] = new Vector2(w[4], 0f);
                }
                else
                {
                    col[k] = Shaded(Data.SplatColor(u, vv, GroundColor), sx, sz);
                    uv[k] = Vector2.Zero;
                }
            }
        // Skirt rings: south (j = 0), north (j = m−1), west (i = 0), east (i = m−1).
        int s = gridVerts;
        for (int e = 0; e < 4; e++)
            for (int t = 0; t < m; t++)
            {
                int k = e switch { 0 => t, 1 => (m - 1) * m + t, 2 => t * m, _ => t * m + m - 1 };
                v[s] = v[k] - new Vector3(0f, depth, 0f);
                n[s] = n[k];
                col[s] = col[k];
                uv[s] = uv[k];
                s++;
            }
        mesh.MarkChanged();
        c.Dirty[level] = false;
        return mesh;
    }

    /// <summary>The mean colour of a texture's pixels (white for none); worked out when a layer's texture changes.</summary>
    private static Vector3 MeanColor(Texture? texture)
    {
        if (texture == null || texture.Pixels.Length == 0) return Vector3.One;
        // Sums are long because 255 times the pixel count passes the int range beyond about 8.4
        // million pixels; a 4096 × 4096 texture has 16.7 million.
        long r = 0, g = 0, b = 0;
        foreach (var p in texture.Pixels)
        {
            r += p.R;
            g += p.G;
            b += p.B;
        }
        return new Vector3(r, g, b) / (255f * texture.Pixels.Length);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static void BuildIndices(ushort[] idx, int m)
    {
        int k = 0;
        for (int j = 0; j < m - 1; j++)
            for (int i = 0; i < m - 1; i++)
            {
                // (b−a)×(c−a) points up; the same split as the collider's cells.
                int a = j * m + i;
                // Splits the cell along the diagonal from a to a + m + 1, as HeightAtFraction
                // does. With m = 33 the first cell gives 0, 33, 34 and 0, 34, 1.
                idx[k++] = (ushort)a; idx[k++] = (ushort)(a + m); idx[k++] = (ushort)(a + m + 1);
                idx[k++] = (ushort)a; idx[k++] = (ushort)(a + m + 1); idx[k++] = (ushort)(a + 1);
            }
        int grid = m * m;
        for (int e = 0; e < 4; e++)
        {
            // South and east edges face out as walked; north and west are flipped.
            bool flip = e is 1 or 2;
            for (int t = 0; t < m - 1; t++)
            {
                // The same edge mapping as in MeshFor; the two must change together, or skirts
                // would join the wrong vertices.
                int top0 = e switch { 0 => t, 1 => (m - 1) * m + t, 2 => t * m, _ => t * m + m - 1 };
                int top1 = e switch { 0 => t + 1, 1 => (m - 1) * m + t + 1, 2 => (t + 1) * m, _ => (t + 1) * m + m - 1 };
                // Skirt vertices follow the grid ring by ring: with m = 33 the south ring starts
                // at 1089 and the north ring at 1122.
                int bot0 = grid + e * m + t, bot1 = bot0 + 1;
                if (!flip)
                {
                    idx[k++] = (ushort)top0; idx[k++] = (ushort)top1; idx[k++] = (ushort)bot0;
                    idx[k++] = (ushort)top1; idx[k++] = (ushort)bot1; idx[k++] = (ushort)bot0;
                }
                else
                {
                    idx[k++] = (ushort)top0; idx[k++] = (ushort)bot0; idx[k++] = (ushort)top1;
                    idx[k++] = (ushort)top1; idx[k++] = (ushort)bot0; idx[k++] = (ushort)bot1;
                }
            }
        }
    }

    // ---- trees ----

    private void RebuildTrees()
    {
        _treesDirty = false;
        foreach (var c in _chunks) c.Trees.Clear();
        var trees = Data.Trees;
        float span = _perSide * _cells / (float)(Data.HeightmapResolution - 1);
        for (int i = 0; i < trees.Length; i++)
        {
            var t = trees[i];
            int cx = Math.Clamp((int)(t.Position.X / span * _perSide), 0, _perSide - 1);
            int cz = Math.Clamp((int)(t.Position.Z / span * _perSide), 0, _perSide - 1);
            _chunks[cz * _perSide + cx].Trees.Add(i);
        }
        var protos = Data.TreePrototypes;
        _protoParts = new TreePart[protos.Length][];
        _protoTriangles = new int[protos.Length];
        _protoCounts = new int[protos.Length];
        _protoCards = new TreeImpostor?[protos.Length];
        var renderers = new List<MeshDrawer>();
        for (int p = 0; p < protos.Length; p++)
        {
            renderers.Clear();
            var template = protos[p].Template;
            template?.Root.FindAllInSubtree(renderers, includeInactive: true);
            var parts = new List<TreePart>();
            if (template != null)
            {
                Matrix4x4.Invert(template.Root.WorldMatrix, out var rootInv);
                foreach (var r in renderers)
                {
                    if (r.Mesh == null || r.Material == null) continue;
                    parts.Add(new TreePart { Mesh = r.Mesh, Material = r.Material, Local = r.Node.WorldMatrix * rootInv });
                    _protoTriangles[p] += r.Mesh.TriangleCount;
                }
            }
            _protoParts[p] = parts.ToArray();
            if (parts.Count > 0) _protoCards[p] = TreeImpostor.For(parts.Select(t => (t.Mesh, t.Material, t.Local)).ToArray());
        }
        foreach (var t in trees)
            if ((uint)t.PrototypeIndex < (uint)protos.Length) _protoCounts[t.PrototypeIndex]++;
        _batches.Clear();
    }

    private Batches BatchesFor(SceneCamera camera)
    {
        if (_batches.TryGetValue(camera, out var b)) return b;
        b = new Batches();
        int parts = 0;
        foreach (var p in _protoParts) parts += p.Length;
        b.Models = new Matrix4x4[parts][];
        b.Counts = new int[parts];
        b.CardModels = new Matrix4x4[_protoParts.Length][];
        b.CardCounts = new int[_protoParts.Length];
        for (int p = 0; p < _protoParts.Length; p++) b.CardModels[p] = new Matrix4x4[_protoCounts[p]];
        int k = 0;
        for (int p = 0; p < _protoParts.Length; p++)
            for (int j = 0; j < _protoParts[p].Length; j++)
                b.Models[k++] = new Matrix4x4[_protoCounts[p]];
        _batches[camera] = b;
        return b;
    }

    private int CollectTrees(TerrainSurface terrain, SceneCamera camera, DrawList3D list, int visible, Vector3 corner)
    {
        if (_treesDirty) RebuildTrees();
        var batches = BatchesFor(camera);
        Array.Clear(batches.Counts);
        Array.Clear(batches.CardCounts);
        var trees = Data.Trees;
        var size = Data.Size;
        var eye = camera.Node.Position;
        var quality = terrain.Engine.Quality;
        float maxDist = MathF.Min(terrain.TreeDistance, quality.TreeDistance);
        uint densityCut = (uint)(Math.Clamp(quality.TreeDensity, 0f, 1f) * ushort.MaxValue);
        float maxDistSq = maxDist * maxDist;
        // Every tree still collides: the nearer half of the distance shows them all, so none the buggy can reach soon is unseen.
        float thinFromSq = maxDistSq * 0.25f;
        int budget = Math.Max(0, terrain.TreeTriangleBudget);
        // Far trees are cards (which cast no shadow); then the budget only decides which near ones are meshes.
        float cardFrom = MathF.Max(0f, terrain.TreeBillboardDistance);
        bool cards = !list.Casters && cardFrom < maxDist;
        int used = 0, cardCount = 0;
        bool spent = false;
        for (int o = 0; o < visible && !spent; o++)
        {
            if (_orderDist[o] > maxDist) break;
            var chunk = _chunks[_order[o]];
            foreach (int ti in chunk.Trees)
            {
                var t = trees[ti];
                int p = t.PrototypeIndex;
                if ((uint)p >= (uint)_protoParts.Length || t.WidthScale <= 0f || t.HeightScale <= 0f) continue;
                var pos = corner + new Vector3(t.Position.X * size.X, t.Position.Y * size.Y, t.Position.Z * size.Z);
                float distSq = Vector3.DistanceSquared(pos, eye);
                if (distSq > maxDistSq) continue;
                uint hash = Hash(ti);
                // A fixed pick per tree, so the same trees stay as the camera moves.
                if (densityCut < ushort.MaxValue && distSq > thinFromSq && (hash & 0xFFFF) >= densityCut) continue;
                float switchAt = cardFrom * (1f + CardBand * ((hash >> 16) & 0xFF) / 255f);
                bool near = !cards || distSq <= switchAt * switchAt;
                if (near && used + _protoTriangles[p] <= budget)
                {
                    used += _protoTriangles[p];
                    var placement = Matrix4x4.CreateScale(t.WidthScale, t.HeightScale, t.WidthScale) *
                                    Matrix4x4.CreateRotationY(t.Rotation) * Matrix4x4.CreateTranslation(pos);
                    int slot = FirstSlot(p);
                    for (int j = 0; j < _protoParts[p].Length; j++)
                        batches.Models[slot + j][batches.Counts[slot + j]++] = _protoParts[p][j].Local * placement;
                    continue;
                }
                if (!cards)
                {
                    spent = true;
                    break;
                }
                // Past the budget, or far: the tree's card, turned about its trunk to face the camera.
                if (_protoCards[p] is not { } card) continue;
                batches.CardModels[p][batches.CardCounts[p]++] = CardPlacement(card, t, pos, eye);
                cardCount++;
            }
        }
        int k = 0;
        for (int p = 0; p < _protoParts.Length; p++)
            for (int j = 0; j < _protoParts[p].Length; j++, k++)
                list.AddInstanced(_protoParts[p][j].Mesh, _protoParts[p][j].Material, batches.Models[k], batches.Counts[k]);
        for (int p = 0; p < _protoCards.Length; p++)
            if (_protoCards[p] is { } card) list.AddInstanced(TreeImpostor.Card, card.Material, batches.CardModels[p], batches.CardCounts[p]);
        if (!list.Casters) LastTreeCards = cardCount;
        return used + cardCount * 2;
    }

    /// <summary>Trees drawn as cards by the last view's collect (a shadow pass draws none).</summary>
    public int LastTreeCards { get; private set; }

    /// <summary>A card's place: its size times the tree's, standing where the tree's lowest point is, its face to the eye.</summary>
    private static Matrix4x4 CardPlacement(TreeImpostor card, in TreeInstance t, Vector3 pos, Vector3 eye)
    {
        float dx = eye.X - pos.X, dz = eye.Z - pos.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        float sin = length > 1e-4f ? dx / length : 0f, cos = length > 1e-4f ? dz / length : 1f;
        float across = card.Width * t.WidthScale, up = card.Height * t.HeightScale;
        // The scale, then a turn about y that takes the card's +z to the eye, then the place.
        return new Matrix4x4(
            cos * across, 0f, -sin * across, 0f,
            0f, up, 0f, 0f,
            sin, 0f, cos, 0f,
            pos.X, pos.Y + card.Bottom * t.HeightScale, pos.Z, 1f);
    }

    /// <summary>
    /// Sums the parts of the prototypes before this one: with 2, 3 and 1 parts, prototype 2 starts
    /// at slot 5.
    /// </summary>
    private int FirstSlot(int proto)
    {
        int s = 0;
        for (int p = 0; p < proto; p++) s += _protoParts[p].Length;
        return s;
    }
}
