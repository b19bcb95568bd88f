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

    /// <summary>Larger files are not read: the largest terrain the reader takes (4097² heights, 2048² splat weights) is well under it.</summary>
    public const int MaxFileBytes = 1 << 30;

    /// <summary>Request: save <see cref="terrains"/>. Set from outside; cleared here.</summary>
    public bool serialize;
    /// <summary>Request: load the snapshot as new terrains. Set from outside; cleared here.</summary>
    public bool deserialize;
    /// <summary>The terrains to save.</summary>
    public TerrainSurface?[] terrains = [];

    /// <summary>Raised with the terrains a load created.</summary>
    public event Action<TerrainSurface[]>? TerrainsLoaded;

    /// <summary>Raised after each save or restore with a short line for the player: what was done, or why not.</summary>
    public event Action<string>? Reported;

    public string SnapshotPath => Path.Join(Engine.DataDir ?? AppContext.BaseDirectory, FileName);

    protected override void OnFrame()
    {
        if (serialize)
        {
            serialize = false;
            Report(Save());
        }
        if (deserialize)
        {
            deserialize = false;
            Report(Restore());
        }
    }

    private void Report(string line) => Reported?.Invoke(line);

    private string Save()
    {
        string path = SnapshotPath;
        try
        {
            int written = SaveTerrains(path, terrains);
            Engine.Log.Info($"Saved {written} terrain(s) to {path}.", this);
            return "Terrain saved";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Engine.Log.Error($"Saving the terrain snapshot {path} failed; the previous one is kept: {e.Message}", this);
            return "Terrain not saved: the file could not be written";
        }
    }

    /// <summary>
    /// Restores the snapshot in place of <see cref="terrains"/>, but only one of this very level: a file saved on
    /// another map (another seed, or terrains of another size or place) is refused whole, as the buggy would
    /// otherwise find a different ground under it.
    /// </summary>
    private string Restore()
    {
        string path = SnapshotPath;
        if (!File.Exists(path))
        {
            Engine.Log.Warning(path + " not found.", this);
            return "Terrain not restored: nothing saved yet (F5 saves)";
        }
        Template[] records;
        var missing = new List<string>();
        try { records = ReadSnapshot(ReadFile(path), Engine.NamedResources, missing); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The terrain snapshot {path} could not be read: {e.Message}", this);
            return "Terrain not restored: the file could not be read";
        }
        catch (SnapshotFormatException e)
        {
            Engine.Log.Error($"The terrain snapshot {path} was not loaded: {Log.Escape(e.Message)}.", this);
            return "Terrain not restored: the file is damaged";
        }
        if (Mismatch(records) is { } why)
        {
            Engine.Log.Warning($"The terrain snapshot {path} was not loaded: {why}.", this);
            return "Terrain not restored: it was saved on another map";
        }
        WarnMissing(Engine.Log, path, missing);
        var loaded = new TerrainSurface[records.Length];
        for (int i = 0; i < records.Length; i++) loaded[i] = records[i].Spawn().Get<TerrainSurface>()!;
        Engine.Log.Info($"Restored {loaded.Length} terrain(s) from {path}.", this);
        TerrainsLoaded?.Invoke(loaded);
        return "Terrain restored";
    }

    /// <summary>Why the snapshot's terrains are not those in use (by name, which carries the seed, size, resolution and place), or null.</summary>
    private string? Mismatch(Template[] records)
    {
        var current = terrains.Where(t => t?.TerrainData != null).ToArray();
        if (records.Length != current.Length) return $"it holds {records.Length} terrain(s), the level {current.Length}";
        for (int i = 0; i < records.Length; i++)
        {
            var saved = records[i].Get<TerrainSurface>()!;
            var savedData = saved.TerrainData!;
            var now = current[i]!;
            var nowData = now.TerrainData!;
            if (savedData.Name != nowData.Name) return $"terrain \"{savedData.Name}\" is not this level's \"{nowData.Name}\"";
            if (savedData.Size != nowData.Size || savedData.HeightmapResolution != nowData.HeightmapResolution)
                return $"terrain \"{savedData.Name}\" is {savedData.Size} with {savedData.HeightmapResolution} samples a side, this level's {nowData.Size} with {nowData.HeightmapResolution}";
            if (records[i].Root.Position != now.Node.Position)
                return $"terrain \"{savedData.Name}\" lies at {records[i].Root.Position}, this level's at {now.Node.Position}";
        }
        return null;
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
        try { bytes = ReadFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The terrain snapshot {path} could not be read: {e.Message}");
            return null;
        }
        catch (SnapshotFormatException e)
        {
            log.Error($"The terrain snapshot {path} was not loaded: {e.Message}.");
            return null;
        }
        return LoadTerrain(bytes, path);
    }

    /// <summary>The file's bytes, read bounded from a regular file (a link, a pipe or a device is refused).</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="SnapshotFormatException">It is larger than a snapshot can be.</exception>
    private static byte[] ReadFile(string path) =>
        StoredFile.ReadBounded(path, MaxFileBytes) ?? throw new SnapshotFormatException(MaxFileBytes, $"a snapshot of at most {MaxFileBytes} bytes");

    /// <summary>As a missing resource leaves its texture or tree empty and the load goes on, it is said once, not refused.</summary>
    private static void WarnMissing(Log log, string source, List<string> missing)
    {
        if (missing.Count == 0) return;
        log.Warning($"The terrain snapshot {source} names {missing.Count} resource(s) this game does not have, restored without them: {Log.Escape(Shown(missing))}.");
    }

    /// <summary>Rebuilds the terrains of snapshot bytes; <paramref name="source"/> names them in the log.</summary>
    public static TerrainSurface[]? LoadTerrain(byte[] bytes, string source)
    {
        var engine = GameEngine.Current;
        Template[] records;
        var missing = new List<string>();
        try { records = ReadSnapshot(bytes, engine.NamedResources, missing); }
        catch (SnapshotFormatException e)
        {
            engine.Log.Error($"The terrain snapshot {source} was not loaded: {Log.Escape(e.Message)}.");
            return null;
        }
        WarnMissing(engine.Log, source, missing);
        var result = new TerrainSurface[records.Length];
        for (int i = 0; i < records.Length; i++) result[i] = records[i].Spawn().Get<TerrainSurface>()!;
        return result;
    }

    /// <summary>Reads a whole snapshot into dormant terrain templates, or throws at the first byte that does not fit.</summary>
    /// <exception cref="SnapshotFormatException">The bytes are not a whole snapshot.</exception>
    /// <param name="missing">Gets the names the file gives that no resource has.</param>
    public static Template[] ReadSnapshot(byte[] bytes, NamedResources resources, List<string> missing)
    {
        int index = 0;
        var records = new Template[ReadCount(bytes, ref index, TerrainRecord.MinimumBytes)];
        for (int i = 0; i < records.Length; i++) records[i] = TerrainRecord.Read(bytes, ref index, resources, missing);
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
        TerrainRecord.Read(bytes, ref index, GameEngine.Current.NamedResources, []).Spawn().Get<TerrainSurface>()!;

    public static void SerializeTerrainData(List<byte> bytes, TerrainData terrainData) => TerrainDataRecord.Write(bytes, terrainData);

    /// <exception cref="SnapshotFormatException">The bytes are not a terrain data record.</exception>
    public static TerrainData DeserializeTerrainData(byte[] bytes, ref int index) =>
        TerrainDataRecord.Read(bytes, ref index, GameEngine.Current.NamedResources, []);

    /// <summary>The first few distinct names, and how many more: a hostile file may name thousands.</summary>
    private static string Shown(List<string> names)
    {
        var distinct = names.Distinct().ToList();
        string first = string.Join(", ", distinct.Take(5));
        return distinct.Count > 5 ? $"{first} and {distinct.Count - 5} more" : first;
    }

    /// <summary>Writes beside the old file, flushes to disk, then renames over it, so a failed write keeps the old snapshot.</summary>
    private static void WriteReplacing(string path, List<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temporary = full + ".tmp";
        try
        {
            // A stale one goes first: a link planted there is removed, never written through.
            File.Delete(temporary);
            using (var file = StoredFile.Create(temporary))
            {
                file.Write(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes));
                file.Flush(flushToDisk: true);
            }
            StoredFile.Replace(temporary, full);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
