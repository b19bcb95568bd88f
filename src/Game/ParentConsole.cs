using System.Runtime.InteropServices;

namespace Mudlark.Game;

/// <summary>
/// The Windows game is a windowed program, which gets no console of its own: started from a console, it writes to
/// that one (the version, the usage, the log), and started by a double click it writes nowhere.
/// </summary>
public static unsafe class ParentConsole
{
    /// <summary>Takes the console of the process that started this one, if it has one; a no-op elsewhere.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || !NativeLibrary.TryLoad("kernel32.dll", out var kernel)) return;
        const uint ParentProcess = unchecked((uint)-1);
        var attach = (delegate* unmanaged[Stdcall]<uint, int>)NativeLibrary.GetExport(kernel, "AttachConsole");
        // Before the first write: the console's streams are made then, from the handles this sets.
        attach(ParentProcess);
    }
}
