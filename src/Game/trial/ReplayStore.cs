using System.Globalization;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Trial;

/// <summary>
/// The replays in the data folder's "replays": the best run of each map ("best-SEED.mudrun") and the last run of any
/// kind ("last.mudrun"). Files are written whole beside their place and then moved there, so a crash leaves the old
/// one or the new one. Past <see cref="MaxMaps"/> maps the files of the maps raced longest ago go. A file that does not
/// read is logged once and treated as absent; it is never loaded in part.
/// </summary>
public sealed class ReplayStore(string folder, Log log)
{
    public const string FolderName = "replays";
    public const string Extension = ".mudrun";
    public const string LastRunName = "last" + Extension;
    public const int MaxMaps = 500;
    private const string BestPrefix = "best-";

    public string Folder { get; } = folder;

    public static ReplayStore In(string dataDir, Log log) => new(Path.Combine(dataDir, FolderName), log);

    /// <summary>The file of a map's best run. Built from the number alone: nothing read from a file names a path.</summary>
    public string BestPath(int seed) => Path.Combine(Folder, BestPrefix + seed.ToString(CultureInfo.InvariantCulture) + Extension);

    public string LastRunPath => Path.Combine(Folder, LastRunName);

    /// <summary>The map's best run, or null when there is none or it does not read (logged).</summary>
    public Replay? LoadBest(int seed)
    {
        var replay = TryLoad(BestPath(seed), log);
        if (replay != null && replay.Seed != seed)
        {
            log.Warning($"Replay {BestPath(seed)} ignored: it is a run of seed {replay.Seed}.");
            return null;
        }
        return replay;
    }

    /// <summary>Marks the map as raced now, so the bound keeps it over maps raced earlier.</summary>
    public void MarkRaced(int seed)
    {
        try
        {
            if (File.Exists(BestPath(seed))) File.SetLastWriteTimeUtc(BestPath(seed), DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Detail($"Could not mark {BestPath(seed)} as raced: {e.Message}");
        }
    }

    public bool SaveBest(Replay replay)
    {
        bool saved = Save(BestPath(replay.Seed), replay);
        if (saved) Prune();
        return saved;
    }

    public bool SaveLastRun(Replay replay) => Save(LastRunPath, replay);

    /// <summary>Reads a replay file; null, with one log line saying why, when it cannot be used.</summary>
    public static Replay? TryLoad(string path, Log log)
    {
        try
        {
            if (!Path.Exists(path)) return null;
            // Bounded, from a regular file only: a link is not followed, a pipe cannot hang the level's start.
            if (StoredFile.ReadBounded(path, ReplayFormat.MaxFileBytes) is not { } bytes)
            {
                log.Warning($"Replay {path} ignored: more than the {ReplayFormat.MaxFileBytes} bytes a replay holds.");
                return null;
            }
            return ReplayFormat.FromBytes(bytes);
        }
        catch (ReplayFormatException e)
        {
            log.Warning($"Replay {path} ignored: {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Replay {path} could not be read: {e.Message}");
        }
        return null;
    }

    private bool Save(string path, Replay replay)
    {
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayFormat.ToBytes(replay);
            File.Delete(temporary);
            using (var file = StoredFile.Create(temporary))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            StoredFile.Replace(temporary, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Replay {path} not saved: {e.Message}");
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Removes the best runs of the maps raced longest ago beyond the bound, and temporary files a crash left.</summary>
    private void Prune()
    {
        try
        {
            var dir = new DirectoryInfo(Folder);
            foreach (var stale in dir.EnumerateFiles("*" + Extension + ".tmp"))
                if (stale.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-1)) stale.Delete();
            var bests = dir.EnumerateFiles(BestPrefix + "*" + Extension).Where(f => IsBestName(f.Name)).ToList();
            if (bests.Count <= MaxMaps) return;
            foreach (var old in bests.OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).Take(bests.Count - MaxMaps))
                old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Old replays in {Folder} not removed: {e.Message}");
        }
    }

    private static bool IsBestName(string name) =>
        name.StartsWith(BestPrefix, StringComparison.Ordinal) && name.EndsWith(Extension, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(BestPrefix.Length, name.Length - BestPrefix.Length - Extension.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
}
