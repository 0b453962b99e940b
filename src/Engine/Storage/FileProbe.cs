using System.Runtime.InteropServices;

namespace CargoHaul.Engine.Storage;

/// <summary>
/// Tells what kind of thing is at a path without opening it: a named pipe in place of a saved file would hang an open
/// for good, and a device must never be renamed over. The runtime's own file API cannot tell a pipe or a device from a
/// file, so on Linux and macOS this asks the C library's file-status call, which needs no library of the game's own.
/// </summary>
public static class FileProbe
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    private static volatile bool _nativeUnavailable;

    /// <summary>The kind of thing at <paramref name="path"/>; <see cref="FileKind.Missing"/> when nothing is there.</summary>
    public static FileKind KindOf(string path)
    {
        if (!_nativeUnavailable && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            try
            {
                if (TryUnixMode(path, out int mode, out int errno)) return FromMode(mode);
                if (errno is NoSuchFile or NotADirectory) return FileKind.Missing;
                // Any other failure (a folder on the way that cannot be searched) is left to the open that follows,
                // which fails with the real reason and cannot hang.
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeUnavailable = true;
            }
        }
        return Managed(path);
    }

    /// <summary>"a folder", "a named pipe", ... for a message that says what stands in a file's place.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    private static FileKind FromMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Device,
    };

    private static FileKind Managed(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        try
        {
            if ((File.GetAttributes(path) & FileAttributes.Device) != 0) return FileKind.Device;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return FileKind.Regular;
    }

    // One buffer per thread for the answer: a save during play probes its files several times.
    [ThreadStatic] private static byte[]? t_buffer;

    private static bool TryUnixMode(string path, out int mode, out int errno)
    {
        mode = 0;
        errno = 0;
        if (OperatingSystem.IsLinux())
        {
            // statx has one layout on every Linux architecture: the 16-bit mode sits at byte 28.
            var buffer = t_buffer ??= new byte[256];
            if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return false;
            }
            mode = BitConverter.ToUInt16(buffer, 28);
            return true;
        }
        // macOS: the 64-bit-inode stat structure, whose 16-bit mode follows the 32-bit device number.
        var stat = t_buffer ??= new byte[256];
        int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat_x64(path, stat) : stat_arm64(path, stat);
        if (rc != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        mode = BitConverter.ToUInt16(stat, 4);
        return true;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libSystem.dylib", SetLastError = true, EntryPoint = "stat$INODE64")]
    private static extern int stat_x64(string path, byte[] buffer);

    [DllImport("libSystem.dylib", SetLastError = true, EntryPoint = "stat")]
    private static extern int stat_arm64(string path, byte[] buffer);
}
