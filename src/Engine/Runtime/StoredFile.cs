using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// Opens the files the game keeps (settings, outboxes, the log, remote variables) as regular files only: a
/// symbolic link is refused rather than followed, and a pipe or device is never opened for reading, so a planted
/// link cannot redirect a write and a FIFO or /dev/zero cannot hang or flood the start. On Linux the checks are
/// made on the open file itself (no gap between check and use); elsewhere the path is looked at first.
/// </summary>
public static class StoredFile
{
    private const int ELOOP = 40, ENXIO = 6;
    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_TRUNC = 0x200, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const uint S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFCHR = 0x2000;

    private static readonly bool Native = OperatingSystem.IsLinux() && StatModeOffset >= 0;

    // Where the kernel's flags and its stat record differ between the two architectures the game ships for.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;
    private static int Directory => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x4000 : 0x10000;
    private static int StatModeOffset => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        _ => -1,
    };

    /// <summary>An existing regular file, for reading.</summary>
    /// <exception cref="IOException">It is missing, a link, or not a regular file.</exception>
    public static FileStream OpenRead(string path) => Open(path, FileMode.Open, FileAccess.Read, device: false);

    /// <summary>A regular file for reading and writing, made when missing (an outbox).</summary>
    public static FileStream OpenOrCreate(string path) => Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, device: false);

    /// <summary>A regular file emptied or made for writing (a temporary file before its rename, a log).</summary>
    /// <param name="device">A device may stand in for the file (a log sent to /dev/null); a link still may not.</param>
    public static FileStream Create(string path, bool device = false) => Open(path, FileMode.Create, FileAccess.Write, device);

    /// <summary>
    /// The whole file, read with at most <paramref name="maxBytes"/> + 1 bytes taken in, whatever size the file
    /// system gives; null when it holds more than <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="IOException">It is missing, a link, not a regular file, or cannot be read.</exception>
    public static byte[]? ReadBounded(string path, int maxBytes)
    {
        using var file = OpenRead(path);
        long length = file.Length;
        if (length > maxBytes) return null;
        // Sized by what the file system says, and read on past it in case the file grew meanwhile.
        var buffer = new byte[length];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                int next = file.ReadByte();
                if (next < 0) return buffer;
                if (filled >= maxBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(4096L, buffer.Length * 2L)));
                buffer[filled++] = (byte)next;
            }
            int n = file.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) return buffer[..filled];
            filled += n;
        }
    }

    /// <summary>
    /// Renames <paramref name="from"/> over <paramref name="to"/>, then, on Linux, flushes the folder, so a power
    /// cut just after a save cannot bring the old file back.
    /// </summary>
    public static void Replace(string from, string to)
    {
        File.Move(from, to, overwrite: true);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    /// <summary>Flushes a folder's entries (renames, new files) to disk on Linux; elsewhere, and where it fails, nothing.</summary>
    public static void SyncFolder(string folder)
    {
        if (!Native) return;
        int fd = OpenNative(folder, O_RDONLY | Directory | O_CLOEXEC, 0);
        if (fd < 0) return;
        // A file system that cannot sync a folder (some network ones) keeps the rename as it does anyway.
        _ = FSync(fd);
        _ = Close(fd);
    }

    private static FileStream Open(string path, FileMode mode, FileAccess access, bool device)
    {
        if (!Native) return OpenChecked(path, mode, access, device);
        int flags = (access switch { FileAccess.Read => O_RDONLY, FileAccess.Write => O_WRONLY, _ => O_RDWR })
            | NoFollow | O_NONBLOCK | O_CLOEXEC
            | (mode == FileMode.Open ? 0 : O_CREAT) | (mode == FileMode.Create ? O_TRUNC : 0);
        int fd = OpenNative(path, flags, 0x1A4 /* rw-r--r-- */);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                ELOOP => LinkRefused(path),
                ENXIO => NotRegular(path),
                2 => new FileNotFoundException($"Could not find file '{path}'.", path),
                13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            uint type = TypeOf(fd);
            if (type != S_IFREG && !(device && type == S_IFCHR)) throw NotRegular(path);
            // Only a new file was made empty: a pipe or device met with FileMode.Create is refused above untouched.
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Whether the existing <paramref name="path"/> is a regular file, looked at without following a link and
    /// without waiting on a pipe. A file that cannot be opened to read (its permissions) counts as one.
    /// </summary>
    public static bool IsRegular(string path)
    {
        try
        {
            using var file = OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>False for a device that stands in for a file (<see cref="Create"/> with a device allowed).</summary>
    public static bool IsRegular(FileStream file) =>
        !Native || TypeOf((int)file.SafeFileHandle.DangerousGetHandle()) == S_IFREG;

    private static uint TypeOf(int fd)
    {
        Span<byte> stat = stackalloc byte[256];
        return FStat(fd, ref MemoryMarshal.GetReference(stat)) == 0 ? BitConverter.ToUInt32(stat[StatModeOffset..]) & S_IFMT : 0;
    }

    /// <summary>Where the kernel cannot check the open file: a look at the path first.</summary>
    private static FileStream OpenChecked(string path, FileMode mode, FileAccess access, bool device)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw LinkRefused(path);
        if (!device && info.Exists && (info.Attributes & FileAttributes.Device) != 0) throw NotRegular(path);
        return new FileStream(path, mode, access, FileShare.Read, bufferSize: 0);
    }

    private static IOException LinkRefused(string path) => new($"{path} is a symbolic link; the game does not follow links for the files it keeps");

    private static IOException NotRegular(string path) => new($"{path} is not a regular file");

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPStr)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int FStat(int fd, ref byte stat);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
