using System.Runtime.InteropServices;

namespace CargoHaul.App.Tests;

/// <summary>Makes the things that can stand where a file should be.</summary>
internal static class SpecialFiles
{
    /// <summary>True where named pipes can be made (Linux and macOS).</summary>
    public static bool CanMakePipes => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>A named pipe at <paramref name="path"/>; nothing ever writes to it, so opening it to read would wait for good.</summary>
    public static void MakePipe(string path)
    {
        if (mkfifo(path, 0x1A4) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>A symbolic link that points at itself: any open of it fails, even for root.</summary>
    public static void MakeLinkLoop(string path) => File.CreateSymbolicLink(path, path);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
