using System.Runtime.InteropServices;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.Wayfinding;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game;

namespace Mudlark.Bench;

/// <summary>
/// Where the game's memory goes. <c>memory</c>: the game in a 1280×720 window with the autopilot for 1,800 frames at
/// the frame rate it asks for, then the process's resident and peak memory next to what the managed heap, the
/// terrains' meshes and data, the GPU copies (and the raylib and GL driver memory behind them), the navigation and
/// the sounds hold, and the bytes allocated a frame on all threads and the collections over its last 600 frames.
/// <c>memory-levels [N]</c>: N levels (50) headless, each driven for 600 frames and then completed, and the resident
/// memory after each.
/// </summary>
public static class MemoryBench
{
    private const int Frames = 1800;
    private const int Steady = 600;
    private const int FramesPerLevel = 600;

    /// <summary>Counts the allocation and the collections of the last frames of the run, from the frame loop.</summary>
    private sealed class SteadyMeter : Component
    {
        public int Frame;
        public long BytesBefore, Bytes;
        public readonly int[] CollectionsBefore = new int[3], Collections = new int[3];
        public RaylibRenderer? Renderer;
        public string Report = "";

        public readonly StringWriter Curve = new();

        protected override void OnFrame()
        {
            Frame++;
            Renderer ??= Engine.Renderer as RaylibRenderer;
            if (Frame % 150 == 0)
            {
                var (rss, _) = Resident();
                var gc = GC.GetGCMemoryInfo();
                Curve.WriteLine($"  frame {Frame,4}: resident {MiB(rss)}, managed {MiB(gc.HeapSizeBytes)} (committed {MiB(gc.TotalCommittedBytes)}), native {MiB(NativeHeapInUse())}" +
                    (Renderer != null ? $", GPU copies {MiB(Renderer.Gpu.MeshBytes + Renderer.Gpu.TextureBytes)}" : ""));
            }
            if (Frame == Frames - Steady)
            {
                BytesBefore = GC.GetTotalAllocatedBytes(precise: true);
                for (int g = 0; g < 3; g++) CollectionsBefore[g] = GC.CollectionCount(g);
            }
            if (Frame == Frames)
            {
                Bytes = GC.GetTotalAllocatedBytes(precise: true) - BytesBefore;
                for (int g = 0; g < 3; g++) Collections[g] = GC.CollectionCount(g) - CollectionsBefore[g];
                // Read while the window and the level are still there.
                Report = Describe(Engine, Renderer);
            }
        }
    }

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        var device = Environment.GetEnvironmentVariable("MUDLARK_DEVICE") is { Length: > 0 } name ? DeviceProfiles.Find(name) : null;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Autopilot = true, DataDir = dir, Seed = 7, Device = device, NoAds = true });
        engine.Log.WriteToConsole = false;
        MudlarkGame.StartCodeWarmUp(engine);
        // Chosen as the player's setting would: it holds against a phone's own pick in the boot scene.
        if (int.TryParse(Environment.GetEnvironmentVariable("MUDLARK_QUALITY"), out int level)) engine.Quality.ChooseLevel(level);
        engine.Scenes.LoadNow(BootScene.Name);
        var meterNode = new Node("Memory Meter");
        var meter = meterNode.Add<SteadyMeter>();
        engine.Scenes.KeepAcrossLoads(meterNode);
        new WindowHost(engine, new WindowHostOptions { Frames = Frames + 1, Device = device }).Run();
        var quality = engine.Quality;
        Console.WriteLine($"window 1280x720{(device != null ? $" as {device.Name}" : "")}, Game scene with the autopilot, {Frames} frames at the frame rate the game asks for, " +
            $"quality level {quality.Level} ({quality.Preset.Name})");
        Console.Write(meter.Curve);
        Console.Write(meter.Report);
        Console.WriteLine($"last {Steady} frames, all threads: {meter.Bytes / (double)Steady / 1024:F1} KiB allocated a frame; " +
            $"collections gen0 {meter.Collections[0]}, gen1 {meter.Collections[1]}, gen2 {meter.Collections[2]}");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>N levels headless, each driven by the autopilot for a while and then completed: the resident memory after each.</summary>
    public static void Levels(string[] args)
    {
        int levels = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 50;
        var dir = Directory.CreateTempSubdirectory("mudlark-bench").FullName;
        using var engine = MudlarkGame.CreateEngine(new GameOptions { Headless = true, Autopilot = true, DataDir = dir, Seed = 7, NoAds = true });
        engine.Log.WriteToConsole = false;
        engine.Scenes.LoadNow(BootScene.Name);
        var rss = new List<double>();
        int started = LevelControl.levelStartCount;
        Console.WriteLine($"{levels} levels headless, each driven {FramesPerLevel} frames by the autopilot and then completed; resident memory after each:");
        while (rss.Count < levels)
        {
            // Until the next level has started and been driven for a while.
            while (LevelControl.levelStartCount == started) engine.RunFrame(0.02f);
            started = LevelControl.levelStartCount;
            for (int i = 0; i < FramesPerLevel; i++) engine.RunFrame(0.02f);
            rss.Add(Resident().now / 1048576.0);
            Console.Write($"{rss.Count}:{rss[^1]:F0} ");
            if (rss.Count % 10 == 0) Console.WriteLine();
            engine.Scenes.FindFirst<LevelControl>()?.CompleteLevel();
        }
        Console.WriteLine();
        var (_, peak) = Resident();
        double at5 = rss[Math.Min(4, rss.Count - 1)], last = rss[^1];
        Console.WriteLine($"level 5 {at5:F0} MiB, level {rss.Count} {last:F0} MiB ({(last / at5 - 1) * 100:0.0} % of level 5), peak {peak / 1048576.0:F0} MiB");
        Directory.Delete(dir, recursive: true);
    }

    private static string Describe(GameEngine engine, RaylibRenderer? renderer)
    {
        var w = new StringWriter();
        var (rss, peak) = Resident();
        var gc = GC.GetGCMemoryInfo();
        w.WriteLine($"  resident {MiB(rss)}, peak {MiB(peak)}");
        w.Write(Mappings());
        w.WriteLine($"  managed heap {MiB(gc.HeapSizeBytes)} (committed {MiB(gc.TotalCommittedBytes)})");
        w.WriteLine($"  native heap in use (raylib, the GL driver, the sound library) {MiB(NativeHeapInUse())}");

        var terrains = new List<TerrainSurface>();
        TerrainSurface.CollectLive(terrains);
        var meshes = new List<Mesh>();
        long dataBytes = 0;
        foreach (var t in terrains)
        {
            t.CollectMeshes(meshes);
            dataBytes += t.TerrainData?.SizeInBytes ?? 0;
        }
        w.WriteLine($"  terrain meshes (managed): {meshes.Count} of {MiB(meshes.Sum(m => m.SizeInBytes))} over {terrains.Count} terrains");
        w.WriteLine($"  terrain data (heights, splat weights, trees, grass): {MiB(dataBytes)}");

        var drawn = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var drawers = new List<MeshDrawer>();
        foreach (var scene in engine.Scenes.Loaded) scene.FindAll(drawers, includeInactive: true);
        foreach (var d in drawers)
            if (d.Mesh != null) drawn.Add(d.Mesh);
        w.WriteLine($"  other meshes in the scenes (managed): {drawn.Count} of {MiB(drawn.Sum(m => m.SizeInBytes))}");

        if (renderer != null)
        {
            var gpu = renderer.Gpu;
            w.WriteLine($"  GPU copies: {gpu.MeshCount} meshes of {MiB(gpu.MeshBytes)}, " +
                $"{gpu.TextureCount} textures of {MiB(gpu.TextureBytes)} with mipmaps; the software GL keeps its copy of each in the process");
        }

        var navigations = new List<TerrainNavigation>();
        foreach (var scene in engine.Scenes.Loaded) scene.FindAll(navigations, includeInactive: true);
        w.WriteLine($"  navigation: {engine.Navigation.TriangleCount} triangles; {MiB(navigations.Sum(n => n.HeldBytes))} held by the terrains, " +
            $"{MiB(TerrainNavigation.KeptForProcessBytes)} kept for the process");
        w.WriteLine($"  audio: {MiB(engine.Audio.HeldClipBytes())} of clips held by live sources");
        return w.ToString();
    }

    private static string MiB(long bytes) => $"{bytes / 1048576.0:F1} MiB";

    /// <summary>
    /// The resident memory by mapping, from /proc/self/smaps: anonymous (malloc's heap apart: raylib, the GL driver,
    /// the sound library) and file-backed by whose files they are, with the largest files. A software GL's compiler
    /// library is mapped into the process and its touched pages count as resident like the game's own.
    /// </summary>
    private static string Mappings()
    {
        var byFile = new Dictionary<string, long>();
        long heap = 0, anonymous = 0, jitCode = 0;
        string? name = null;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length == 6 ? parts[5].Trim() : "";
                continue;
            }
            if (name == null) continue;
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
                if (name == "[heap]") heap += kb;
                else if (name.Length == 0 || name.StartsWith('[')) anonymous += kb;
                else if (name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) jitCode += kb;
                else byFile[Path.GetFileName(name)] = byFile.GetValueOrDefault(Path.GetFileName(name)) + kb;
            }
        }
        var groups = new Dictionary<string, long>();
        foreach (var (file, bytes) in byFile) groups[Owner(file)] = groups.GetValueOrDefault(Owner(file)) + bytes;
        var w = new StringWriter();
        w.WriteLine($"  by mapping: anonymous {MiB(anonymous)} (the managed heap, the runtime's own, stacks, large native blocks), " +
            $"malloc's heap {MiB(heap)}, compiled code {MiB(jitCode)}, files {MiB(byFile.Values.Sum())}: " +
            string.Join(", ", groups.OrderByDescending(g => g.Value).Select(g => $"{g.Key} {MiB(g.Value)}")));
        w.WriteLine("  largest files: " + string.Join(", ", byFile.OrderByDescending(f => f.Value).Take(6).Select(f => $"{f.Key} {MiB(f.Value)}")));
        return w.ToString();

        static string Owner(string file)
        {
            if (file.StartsWith("Mudlark", StringComparison.Ordinal) || file is "QuarnLibrary.dll" or "Jitter2.dll" or "Raylib-cs.dll" or "libraylib.so"
                || file.StartsWith("libraylib", StringComparison.Ordinal) || file.StartsWith("Stb", StringComparison.Ordinal)
                || file is "System.Reactive.dll" or "System.CommandLine.dll")
                return "the game and its libraries";
            if (file.Contains("_dri", StringComparison.Ordinal) || file.StartsWith("libLLVM", StringComparison.Ordinal)
                || file.StartsWith("libGL", StringComparison.Ordinal) || file.StartsWith("libglapi", StringComparison.Ordinal)
                || file.StartsWith("libgallium", StringComparison.Ordinal) || file.StartsWith("libEGL", StringComparison.Ordinal)
                || file.StartsWith("libz3", StringComparison.Ordinal) || file.StartsWith("libdrm", StringComparison.Ordinal)
                || file.StartsWith("SYSV", StringComparison.Ordinal))
                return "the GL driver";
            if (file.StartsWith("libcoreclr", StringComparison.Ordinal) || file.StartsWith("libclrjit", StringComparison.Ordinal)
                || file.StartsWith("libSystem.", StringComparison.Ordinal) || file.StartsWith("libhost", StringComparison.Ordinal)
                || file.EndsWith(".dll", StringComparison.Ordinal))
                return "the .NET runtime";
            return "system libraries";
        }
    }

    /// <summary>Resident and peak resident bytes of this process.</summary>
    private static (long now, long peak) Resident()
    {
        long now = 0, peak = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:")) now = Kilobytes(line) * 1024;
            else if (line.StartsWith("VmHWM:")) peak = Kilobytes(line) * 1024;
        }
        return (now, peak);

        static long Kilobytes(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();

    /// <summary>Bytes malloc has handed out and not had back, over every arena and its mapped blocks.</summary>
    private static long NativeHeapInUse()
    {
        var m = MallInfo2();
        return (long)(m.Uordblks + m.Hblkhd);
    }
}
