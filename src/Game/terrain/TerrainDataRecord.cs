/*
 * Turns a TerrainData into bytes and back, with nothing in the bytes to mark which field comes
 * next. Write appends to a list and Read takes the fields in the same sequence through one index
 * passed by reference, so a change on one side needs its match on the other. Later steps lean on
 * earlier ones: heights, splat images, tree instances and detail layers are checked against
 * resolutions, layers and prototypes read before. Textures and templates travel as names; an
 * unknown one is reported and left empty, while a bad value ends the read with a
 * SnapshotFormatException.
 */
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Resources;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using static Mudlark.Game.Terrain.R_SerializationHelper;

namespace Mudlark.Game.Terrain;

/// <summary>
/// One terrain data in a snapshot: resolutions, size, grass, layers, tree and detail prototypes, heights,
/// splat images, tree instances and detail layers, in that order. Reading checks every count and size
/// against the bytes left and the engine's limits before it allocates.
/// </summary>
public static class TerrainDataRecord
{
    // The smallest records the counts in the file can stand for.
    private const int LayerBytes = 29, TreePrototypeBytes = 8, DetailPrototypeBytes = 62, TreeInstanceBytes = 60, ImageLengthBytes = 4;
    /// <summary>
    /// The snapshot holds no patch size, so a restored terrain gets this one whatever the saved one
    /// used.
    /// </summary>
    private const int DetailCellsPerPatch = 16;
    private const int MaxDetailResolution = 4048;
    /// <summary>
    /// Only Read applies these limits, both ends included; lowering one makes snapshots saved with
    /// larger values unreadable.
    /// </summary>
    private const float MaxDetailMetres = 100f, MaxTreeScale = 100f;
    /// <summary>The detail render modes: billboard grass, lit mesh, grass mesh.</summary>
    private const int MaxRenderMode = 2;
    // Splat weights are not bounded by the file (the images compress well): 2048² cells of 8 layers at most.
    private const long MaxAlphamapWeights = 2048L * 2048 * 8;

    /// <exception cref="InvalidOperationException">A layer has no diffuse texture or a tree prototype no template: the file could not name them.</exception>
    public static void Write(List<byte> bytes, TerrainData data)
    {
        SerializeString(bytes, data.Name);
        SerializeInt(bytes, data.HeightmapResolution);
        SerializeInt(bytes, data.BaseMapResolution);
        SerializeInt(bytes, data.AlphamapResolution);
        SerializeInt(bytes, data.DetailResolution);
        SerializeVector3(bytes, data.Size);
        SerializeFloat(bytes, data.WavingGrassAmount);
        SerializeFloat(bytes, data.WavingGrassSpeed);
        SerializeFloat(bytes, data.WavingGrassStrength);
        SerializeColor(bytes, data.WavingGrassTint);

        var layers = data.TerrainLayers;
        SerializeInt(bytes, layers.Length);
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            SerializeFloat(bytes, l.Metallic);
            // The flag tells the reader whether a name and a scale follow; without a normal map
            // neither is written, and smoothness comes straight after the flag.
            SerializeBool(bytes, l.NormalMapTexture != null);
            if (l.NormalMapTexture != null)
            {
                SerializeString(bytes, l.NormalMapTexture.Name);
                SerializeFloat(bytes, l.NormalScale);
            }
            SerializeFloat(bytes, l.Smoothness);
            // A layer without a diffuse texture stops the save, since there is no flag here to say
            // the name is absent. The list already holds the fields before it by then, so a caller
            // that catches the exception has only part of a record in it.
            SerializeString(bytes, (l.DiffuseTexture ?? throw Unnamed(data, $"layer {i} has no diffuse texture")).Name);
            SerializeVector2(bytes, l.TileOffset);
            SerializeVector2(bytes, l.TileSize);
        }

        var trees = data.TreePrototypes;
        // The order of the prototypes matters as well as their number: the tree instances further
        // on refer to them by index.
        SerializeInt(bytes, trees.Length);
        for (int i = 0; i < trees.Length; i++)
        {
            SerializeFloat(bytes, trees[i].BendFactor);
            SerializeString(bytes, (trees[i].Template ?? throw Unnamed(data, $"tree prototype {i} has no template")).Name);
        }

        var details = data.DetailPrototypes;
        SerializeInt(bytes, details.Length);
        foreach (var d in details)
        {
            SerializeFloat(bytes, d.BendFactor);
            SerializeColor(bytes, d.DryColor);
            SerializeColor(bytes, d.HealthyColor);
            SerializeFloat(bytes, d.MaxHeight);
            SerializeFloat(bytes, d.MaxWidth);
            SerializeFloat(bytes, d.MinHeight);
            SerializeFloat(bytes, d.MinWidth);
            SerializeFloat(bytes, d.NoiseSpread);
            SerializeBool(bytes, d.Prototype != null);
            if (d.Prototype != null) SerializeString(bytes, d.Prototype.Name);
            SerializeBool(bytes, d.PrototypeTexture != null);
            if (d.PrototypeTexture != null) SerializeString(bytes, d.PrototypeTexture.Name);
            SerializeInt(bytes, d.RenderMode);
        }

        int res = data.HeightmapResolution;
        // The whole square of heights goes out, because the reader accepts nothing but the
        // resolution written at the start, on both sides.
        Serialize2DFloatArray(bytes, data.GetHeights(0, 0, res, res));

        int images = AlphamapImages.ImageCount(data);
        SerializeInt(bytes, images);
        for (int i = 0; i < images; i++)
        {
            var png = AlphamapImages.Encode(data, i);
            // The length in front lets the reader cut out this image and step to the next without
            // understanding PNG.
            SerializeInt(bytes, png.Length);
            bytes.AddRange(png);
        }

        // Instances go out in index order, removed ones (both scales 0) included, and are read
        // back into the same array positions.
        SerializeInt(bytes, data.TreeInstanceCount);
        for (int i = 0; i < data.TreeInstanceCount; i++)
        {
            var t = data.GetTreeInstance(i);
            SerializeColor(bytes, t.Color);
            SerializeFloat(bytes, t.HeightScale);
            SerializeColor(bytes, t.LightmapColor);
            SerializeVector3(bytes, t.Position);
            SerializeInt(bytes, t.PrototypeIndex);
            SerializeFloat(bytes, t.Rotation);
            SerializeFloat(bytes, t.WidthScale);
        }

        int cells = data.DetailResolution;
        // One layer per detail prototype and no count before them: the reader takes the number
        // from the prototypes it has read.
        for (int i = 0; i < details.Length; i++) Serialize2DIntArrayToBytes(bytes, data.GetDetailLayer(0, 0, cells, cells, i));
    }

    /// <summary>Reads one terrain data; textures and templates come from the named resources.</summary>
    /// <exception cref="SnapshotFormatException">The bytes are not a terrain data record this game could have written.</exception>
    /// <param name="missing">Gets the names the file gives that no resource has (the load goes on without them).</param>
    public static TerrainData Read(byte[] bytes, ref int index, NamedResources resources, List<string> missing)
    {
        var data = new TerrainData { Name = DeserializeString(bytes, ref index) };
        // The dimensions must be set before the rest: the layers are checked against the alphamap
        // resolution, and the heights, splat images and detail layers against their own
        // resolutions.
        ReadDimensions(bytes, ref index, data);
        ReadGrassWind(bytes, ref index, data);
        data.TerrainLayers = ReadLayers(bytes, ref index, data.AlphamapResolution, resources, missing);
        data.TreePrototypes = ReadTreePrototypes(bytes, ref index, resources, missing);
        data.DetailPrototypes = ReadDetailPrototypes(bytes, ref index, resources, missing);
        ReadHeights(bytes, ref index, data);
        // Needs the layers in place, since the number of images allowed is worked out from the
        // terrain data.
        ReadAlphamaps(bytes, ref index, data);
        data.TreeInstances = ReadTreeInstances(bytes, ref index, data.TreePrototypes.Length);
        ReadDetailLayers(bytes, ref index, data);
        return data;
    }

    /// <summary>The resolutions and the size; each refused before anything of its size is allocated.</summary>
    private static void ReadDimensions(byte[] bytes, ref int index, TerrainData data)
    {
        int at = index;
        int res = DeserializeInt(bytes, ref index);
        // A power of two shares no bit with the number below it: 513 passes as 512 & 511 is 0,
        // while 500 fails as 499 & 498 is 498. The range is tested first, so the size sum that
        // follows works on a small positive number; 513 then asks for 513 x 513 x 4 = 1,052,676
        // bytes still to come.
        if (res < 33 || res > 4097 || ((res - 1) & (res - 2)) != 0)
            throw new SnapshotFormatException(at, $"a heightmap resolution of 2^n + 1 from 33 to 4097, not {res}");
        // The heights come later in the file: a resolution whose heights the file cannot hold is refused before they are allocated.
        if ((long)res * res * 4 > bytes.Length - index)
            throw new SnapshotFormatException(at, $"a heightmap resolution whose heights fit the remaining {bytes.Length - index} bytes, not {res}");
        // This and the values after it wait in locals until the last check has passed, so a
        // refusal leaves the terrain data's dimensions untouched.
        int baseMap = SnapshotRanges.Int(bytes, ref index, 16, 4096, "a base-map resolution");
        at = index;
        int alphaRes = DeserializeInt(bytes, ref index);
        if (alphaRes < 16 || alphaRes > 2048) throw new SnapshotFormatException(at, $"an alphamap resolution from 16 to 2048, not {alphaRes}");
        at = index;
        // Zero is allowed here, unlike for the other resolutions: a terrain may have no detail
        // cells.
        int detailRes = DeserializeInt(bytes, ref index);
        if (detailRes < 0 || detailRes > MaxDetailResolution)
            throw new SnapshotFormatException(at, $"a detail resolution from 0 to {MaxDetailResolution}, not {detailRes}");
        at = index;
        var size = SnapshotRanges.Vector3(bytes, ref index, 0f, SnapshotRanges.MaxMetres, "a terrain size in metres");
        // The range just read includes its ends, so a size of (500, 0, 500) gets through it and is
        // caught here. The offset reported is that of X, whichever of the three is zero.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) throw new SnapshotFormatException(at, $"a positive terrain size, not {size}");
        // The resolutions first: setting the size after them keeps it as read.
        data.HeightmapResolution = res;
        data.BaseMapResolution = baseMap;
        data.AlphamapResolution = alphaRes;
        data.SetDetailResolution(detailRes, DetailCellsPerPatch);
        data.Size = size;
    }

    private static void ReadGrassWind(byte[] bytes, ref int index, TerrainData data)
    {
        // The three wind figures are fractions, but the tint keeps the default ceiling of
        // SnapshotRanges.Color, 16 per channel, so tints brighter than 1 survive.
        data.WavingGrassAmount = SnapshotRanges.Float(bytes, ref index, 0f, 1f, "a waving grass amount");
        data.WavingGrassSpeed = SnapshotRanges.Float(bytes, ref index, 0f, 1f, "a waving grass speed");
        data.WavingGrassStrength = SnapshotRanges.Float(bytes, ref index, 0f, 1f, "a waving grass strength");
        data.WavingGrassTint = SnapshotRanges.Color(bytes, ref index, "a waving grass tint channel");
    }

    private static TerrainLayer[] ReadLayers(byte[] bytes, ref int index, int alphaRes, NamedResources resources, List<string> missing)
    {
        int at = index;
        // The 29 bytes are a layer with no normal map and an empty diffuse name: metallic 4, flag
        // 1, smoothness 4, name 4, tile offset 8 and tile size 8. A count that needs more than the
        // bytes left is refused before the array is made.
        var layers = new TerrainLayer[ReadCount(bytes, ref index, LayerBytes)];
        // Both factors can be in range and their product still too large: 2048 x 2048 with 8
        // layers is exactly the limit of 33,554,432 weights, and a ninth layer makes 37,748,736.
        // The check comes before the layers reach the terrain data.
        if ((long)alphaRes * alphaRes * layers.Length > MaxAlphamapWeights)
            throw new SnapshotFormatException(at, $"at most {MaxAlphamapWeights} alphamap weights, not {alphaRes} x {alphaRes} x {layers.Length} layers");
        for (int i = 0; i < layers.Length; i++)
        {
            var l = new TerrainLayer { Metallic = SnapshotRanges.Float(bytes, ref index, 0f, 1f, "a layer's metallic") };
            if (DeserializeBool(bytes, ref index))
            {
                l.NormalMapTexture = Find<Texture>(bytes, ref index, resources, missing);
                l.NormalScale = SnapshotRanges.Finite(bytes, ref index, "a normal scale", 100f);
            }
            l.Smoothness = SnapshotRanges.Float(bytes, ref index, 0f, 1f, "a layer's smoothness");
            // With no such texture the layer stays in its slot without one, its colour left at the
            // default, so the splat weights of the layers after it still match. Write refuses such
            // a layer, so this terrain cannot be saved again as it is.
            l.DiffuseTexture = Find<Texture>(bytes, ref index, resources, missing);
            // Until splat textures are drawn, a layer tints the ground with its diffuse texture's colour.
            if (l.DiffuseTexture != null) l.Color = l.DiffuseTexture.AverageColor();
            l.TileOffset = SnapshotRanges.Vector2(bytes, ref index, -1e6f, 1e6f, "a tile offset");
            // Moved on from the layer count to this tile size, so that a zero size is reported
            // where it stands.
            at = index;
            l.TileSize = SnapshotRanges.Vector2(bytes, ref index, 0f, 1e6f, "a tile size in metres");
            if (!(l.TileSize.X > 0f && l.TileSize.Y > 0f)) throw new SnapshotFormatException(at, $"a positive tile size, not {l.TileSize}");
            layers[i] = l;
        }
        return layers;
    }

    private static TreePrototype[] ReadTreePrototypes(byte[] bytes, ref int index, NamedResources resources, List<string> missing)
    {
        // A prototype whose template is not found keeps its place with none; dropping it would
        // shift the indices that the tree instances hold.
        var trees = new TreePrototype[ReadCount(bytes, ref index, TreePrototypeBytes)];
        for (int i = 0; i < trees.Length; i++)
            trees[i] = new TreePrototype
            {
                BendFactor = SnapshotRanges.Finite(bytes, ref index, "a tree bend factor", 100f),
                Template = Find<Template>(bytes, ref index, resources, missing),
            };
        return trees;
    }

    private static DetailPrototype[] ReadDetailPrototypes(byte[] bytes, ref int index, NamedResources resources, List<string> missing)
    {
        // The 62 bytes are a detail without either name: six floats 24, two colours 32, two flags
        // 2 and the render mode 4.
        var details = new DetailPrototype[ReadCount(bytes, ref index, DetailPrototypeBytes)];
        for (int i = 0; i < details.Length; i++)
        {
            // Initialisers run from top to bottom, so their order is the reading order: maximum
            // before minimum, height before width, as Write has them. Sorting them another way
            // would still compile and would put values in the wrong fields.
            var d = new DetailPrototype
            {
                BendFactor = SnapshotRanges.Finite(bytes, ref index, "a detail bend factor", 100f),
                DryColor = SnapshotRanges.Color(bytes, ref index, "a dry colour channel"),
                HealthyColor = SnapshotRanges.Color(bytes, ref index, "a healthy colour channel"),
                MaxHeight = SnapshotRanges.Float(bytes, ref index, 0f, MaxDetailMetres, "a detail height in metres"),
                MaxWidth = SnapshotRanges.Float(bytes, ref index, 0f, MaxDetailMetres, "a detail width in metres"),
                MinHeight = SnapshotRanges.Float(bytes, ref index, 0f, MaxDetailMetres, "a detail height in metres"),
                MinWidth = SnapshotRanges.Float(bytes, ref index, 0f, MaxDetailMetres, "a detail width in metres"),
                NoiseSpread = SnapshotRanges.Finite(bytes, ref index, "a noise spread", 1e4f),
            };
            // The detail's own template object is not restored, only its name is skipped.
            if (DeserializeBool(bytes, ref index)) DeserializeString(bytes, ref index);
            // Only the texture is looked up. Prototype stays unset, and SnapshotKeys.TakeOver
            // fills it by index from the terrain being replaced.
            if (DeserializeBool(bytes, ref index)) d.PrototypeTexture = Find<Texture>(bytes, ref index, resources, missing);
            d.RenderMode = SnapshotRanges.Int(bytes, ref index, 0, MaxRenderMode, "a detail render mode");
            details[i] = d;
        }
        return details;
    }

    private static void ReadHeights(byte[] bytes, ref int index, TerrainData data)
    {
        int res = data.HeightmapResolution;
        int at = index;
        // The array carries its own two lengths, so they are compared with the resolution before
        // the loops below rely on it. Each height is then tested with a negated pattern, which NaN
        // fails too. A bad one is reported at its own offset: with a resolution of 33, row 1,
        // column 2 lies 8 + (33 + 2) x 4 = 148 bytes after the start of the array.
        var heights = Deserialize2DFloatArray(bytes, ref index);
        if (heights.GetLength(0) != res || heights.GetLength(1) != res)
            throw new SnapshotFormatException(at, $"{res} x {res} heights, not {heights.GetLength(0)} x {heights.GetLength(1)}");
        // Fractions of the height range; the array's own two ints come first.
        for (int r = 0; r < res; r++)
            for (int c = 0; c < res; c++)
                if (!(heights[r, c] is >= 0f and <= 1f))
                    throw new SnapshotFormatException(at + 8 + (r * res + c) * 4, $"a height from 0 to 1 of the height range, not {heights[r, c]}");
        // Reached only once the whole array has passed, so the terrain data never takes part of a
        // bad one.
        data.SetHeights(0, 0, heights);
    }

    private static void ReadAlphamaps(byte[] bytes, ref int index, TerrainData data)
    {
        int alphaRes = data.AlphamapResolution;
        int at = index;
        // Fewer images than the layers could use are accepted; only more are refused.
        int images = ReadCount(bytes, ref index, ImageLengthBytes);
        if (images > AlphamapImages.ImageCount(data))
            throw new SnapshotFormatException(at, $"at most {AlphamapImages.ImageCount(data)} alphamap images for {data.TerrainLayers.Length} layers, not {images}");
        for (int i = 0; i < images; i++)
        {
            at = index;
            // Counted in records of one byte, so the length cannot run past the end of the bytes
            // and the slice below stays inside them.
            int n = ReadCount(bytes, ref index, 1);
            var png = bytes.AsSpan(index, n);
            // The header says how large the image is: an oversized one is refused before it is decoded.
            if (AlphamapImages.Size(png) is not var (w, h) || w != alphaRes || h != alphaRes)
                throw new SnapshotFormatException(at, $"a PNG image of {alphaRes} x {alphaRes} alphamap weights");
            // A right-sized header can still stand before damaged data; the decoder's exception is
            // turned into the one that Read promises, with the offset of the image's length.
            try { AlphamapImages.Decode(png, data, i); }
            catch (InvalidDataException e) { throw new SnapshotFormatException(at, $"a PNG image of alphamap weights ({e.Message})"); }
            // Size and Decode work on the slice and leave the index at the image's first byte, so
            // this step alone moves past it.
            index += n;
        }
    }

    private static TreeInstance[] ReadTreeInstances(byte[] bytes, ref int index, int prototypes)
    {
        var instances = new TreeInstance[ReadCount(bytes, ref index, TreeInstanceBytes)];
        for (int i = 0; i < instances.Length; i++)
        {
            // Colours were written as channel / 255; a removed tree has both scales 0.
            var color = SnapshotRanges.Color(bytes, ref index, "a tree colour channel", 1f);
            float heightScale = SnapshotRanges.Float(bytes, ref index, 0f, MaxTreeScale, "a tree height scale");
            var lightmap = SnapshotRanges.Color(bytes, ref index, "a tree lightmap colour channel", 1f);
            // Colour, height scale and lightmap colour were read into locals above; the other four
            // are read here, in the order written. The highest prototype index is one below the
            // count, so 3 prototypes allow 0 to 2; with none, the limit is held at 0.
            instances[i] = new TreeInstance
            {
                Color = color,
                HeightScale = heightScale,
                LightmapColor = lightmap,
                Position = SnapshotRanges.Vector3(bytes, ref index, 0f, 1f, "a tree position as a fraction of the terrain"),
                PrototypeIndex = SnapshotRanges.Int(bytes, ref index, 0, Math.Max(0, prototypes - 1), $"a tree prototype index of the {prototypes}"),
                Rotation = SnapshotRanges.Finite(bytes, ref index, "a tree rotation in radians", 1e4f),
                WidthScale = SnapshotRanges.Float(bytes, ref index, 0f, MaxTreeScale, "a tree width scale"),
            };
        }
        return instances;
    }

    private static void ReadDetailLayers(byte[] bytes, ref int index, TerrainData data)
    {
        int detailRes = data.DetailResolution;
        // Runs on the prototypes already set, so with none of them no bytes are read.
        for (int i = 0; i < data.DetailPrototypes.Length; i++)
        {
            int at = index;
            var layer = Deserialize2DByteArrayToInt(bytes, ref index);
            // Checked for each layer, because each array states its own lengths and could differ
            // from the detail resolution.
            if (layer.GetLength(0) != detailRes || layer.GetLength(1) != detailRes)
                throw new SnapshotFormatException(at, $"{detailRes} x {detailRes} detail cells, not {layer.GetLength(0)} x {layer.GetLength(1)}");
            data.SetDetailLayer(0, 0, i, layer);
        }
    }

    /// <summary>A resource named in the file: none when there is no such resource, a refusal when it is of another kind.</summary>
    private static T? Find<T>(byte[] bytes, ref int index, NamedResources resources, List<string> missing) where T : class
    {
        // Kept from before the name, so a refusal for the wrong kind points at the name and not
        // past it.
        int at = index;
        string name = DeserializeString(bytes, ref index);
        var found = resources.Find(name);
        // Adds an entry such as Texture "name" for the caller to report; a name used twice is
        // listed twice.
        if (found == null) missing.Add($"{typeof(T).Name} \"{name}\"");
        return found switch
        {
            null => null,
            T t => t,
            _ => throw new SnapshotFormatException(at, $"the name of a {typeof(T).Name}; \"{name}\" is a {found.GetType().Name}"),
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that Write can use it in a "?? throw"
    /// expression.
    /// </summary>
    private static InvalidOperationException Unnamed(TerrainData data, string what) =>
        new($"The terrain data \"{data.Name}\" cannot be saved: {what}.");
}
