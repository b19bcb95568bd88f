using Mudlark.Engine.Resources;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using static Mudlark.Game.Terrain.R_SerializationHelper;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Saves terrains to the snapshot file and rebuilds them from it, on request: set <see cref="serialize"/> or
/// <see cref="deserialize"/> from outside and the next frame does it. A save replaces the file only once the new
/// one is complete on disk; a load reads and checks the whole file before it creates anything.
/// </summary>
public sealed class TerrainSerialization : Component
{
    public const string FileName = "MyTerrain.dat";

    /// <summary>Request: save <see cref="terrains"/>. Set from outside; cleared here.</summary>
    public bool serialize;
    /// <summary>Request: load the snapshot as new terrains. Set from outside; cleared here.</summary>
    public bool deserialize;
    /// <summary>The terrains to save.</summary>
    public TerrainSurface?[] terrains = [];

    /// <summary>Raised with the terrains a load created.</summary>
    public event Action<TerrainSurface[]>? TerrainsLoaded;

    public string SnapshotPath => Path.Join(Engine.DataDir ?? AppContext.BaseDirectory, FileName);

    protected override void OnFrame()
    {
        if (serialize)
        {
            serialize = false;
            string path = SnapshotPath;
            try
            {
                int written = SaveTerrains(path, terrains);
                Engine.Log.Info($"Saved {written} terrain(s) to {path}.", this);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Engine.Log.Error($"Saving the terrain snapshot {path} failed; the previous one is kept: {e.Message}", this);
            }
        }
        if (deserialize)
        {
            deserialize = false;
            string path = SnapshotPath;
            var loaded = LoadTerrain(path);
            if (loaded == null) return;
            Engine.Log.Info($"Restored {loaded.Length} terrain(s) from {path}.", this);
            TerrainsLoaded?.Invoke(loaded);
        }
    }

    /// <summary>
    /// Writes a snapshot of the terrains that have terrain data (the count at the front counts those) and returns
    /// how many it wrote.
    /// </summary>
    /// <exception cref="InvalidOperationException">A terrain names a texture or template it does not have; no file is written.</exception>
    /// <exception cref="IOException">The file could not be written; an older one stays as it was.</exception>
    public static int SaveTerrains(string path, TerrainSurface?[] terrains)
    {
        var bytes = new List<byte>();
        SerializeInt(bytes, 0);
        int written = 0;
        foreach (var t in terrains)
            if (SerializeTerrain(bytes, t)) written++;
        var count = new List<byte>(4);
        SerializeInt(count, written);
        for (int i = 0; i < 4; i++) bytes[i] = count[i];
        WriteReplacing(path, bytes);
        return written;
    }

    public static int SaveTerrain(string path, TerrainSurface terrain) => SaveTerrains(path, [terrain]);

    /// <summary>
    /// Rebuilds every terrain of the snapshot as a new terrain in the active scene. A missing file logs
    /// "… not found." and a damaged one one line with its offset; either returns null and creates nothing.
    /// </summary>
    public static TerrainSurface[]? LoadTerrain(string path)
    {
        var log = GameEngine.Current.Log;
        if (!File.Exists(path))
        {
            log.Warning(path + " not found.");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The terrain snapshot {path} could not be read: {e.Message}");
            return null;
        }
        return LoadTerrain(bytes, path);
    }

    /// <summary>Rebuilds the terrains of snapshot bytes; <paramref name="source"/> names them in the log.</summary>
    public static TerrainSurface[]? LoadTerrain(byte[] bytes, string source)
    {
        var engine = GameEngine.Current;
        Template[] records;
        try { records = ReadSnapshot(bytes, engine.NamedResources); }
        catch (SnapshotFormatException e)
        {
            engine.Log.Error($"The terrain snapshot {source} was not loaded: {e.Message}.");
            return null;
        }
        var result = new TerrainSurface[records.Length];
        for (int i = 0; i < records.Length; i++) result[i] = records[i].Spawn().Get<TerrainSurface>()!;
        return result;
    }

    /// <summary>Reads a whole snapshot into dormant terrain templates, or throws at the first byte that does not fit.</summary>
    /// <exception cref="SnapshotFormatException">The bytes are not a whole snapshot.</exception>
    public static Template[] ReadSnapshot(byte[] bytes, NamedResources resources)
    {
        int index = 0;
        var records = new Template[ReadCount(bytes, ref index, TerrainRecord.MinimumBytes)];
        for (int i = 0; i < records.Length; i++) records[i] = TerrainRecord.Read(bytes, ref index, resources);
        if (index != bytes.Length) throw new SnapshotFormatException(index, $"the end of the file, not {bytes.Length - index} more bytes");
        return records;
    }

    /// <summary>Appends one terrain record; a missing terrain or one without data writes nothing and returns false.</summary>
    public static bool SerializeTerrain(List<byte> bytes, TerrainSurface? terrain)
    {
        if (terrain?.TerrainData is not { } data) return false;
        TerrainRecord.Write(bytes, terrain, data);
        return true;
    }

    /// <summary>One terrain record, rebuilt as a new terrain in the active scene.</summary>
    /// <exception cref="SnapshotFormatException">The bytes are not a terrain record.</exception>
    public static TerrainSurface DeserializeTerrain(byte[] bytes, ref int index) =>
        TerrainRecord.Read(bytes, ref index, GameEngine.Current.NamedResources).Spawn().Get<TerrainSurface>()!;

    public static void SerializeTerrainData(List<byte> bytes, TerrainData terrainData) => TerrainDataRecord.Write(bytes, terrainData);

    /// <exception cref="SnapshotFormatException">The bytes are not a terrain data record.</exception>
    public static TerrainData DeserializeTerrainData(byte[] bytes, ref int index) =>
        TerrainDataRecord.Read(bytes, ref index, GameEngine.Current.NamedResources);

    /// <summary>Writes beside the old file, flushes to disk, then renames over it, so a failed write keeps the old snapshot.</summary>
    private static void WriteReplacing(string path, List<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temporary = full + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes));
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
