using System.Runtime.InteropServices;

namespace Mudlark.Engine.Raylib;

/// <summary>The files this backend needs beside the program: the native raylib library and the UI font.</summary>
public static class BackendFiles
{
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>
    /// What is missing from the program's folder, or null. Only the files are looked for, so a headless run on a
    /// machine without a display still passes; it is what makes a package that lacks a file fail before a player.
    /// </summary>
    public static string? Problem()
    {
        var missing = new List<string>();
        if (!File.Exists(FontPath)) missing.Add(Relative(FontPath));
        if (NativeLibraryCandidates().All(p => !File.Exists(p))) missing.Add($"the native raylib library ({NativeLibraryName})");
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    private static string NativeLibraryName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    // A published package has it beside the program; a build from source under runtimes/<platform>/native.
    private static IEnumerable<string> NativeLibraryCandidates()
    {
        string dir = AppContext.BaseDirectory;
        yield return Path.Combine(dir, NativeLibraryName);
        yield return Path.Combine(dir, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", NativeLibraryName);
    }

    private static string Relative(string path) => Path.GetRelativePath(AppContext.BaseDirectory, path);
}
