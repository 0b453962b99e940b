using System.Runtime.InteropServices;

namespace CargoHaul.Engine.Tests.Storage;

/// <summary>Makes the things that can stand where a file should be.</summary>
internal static class SpecialFiles
{
    /// <summary>True where named pipes can be made (Linux and macOS).</summary>
    public static bool CanMakePipes => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>A named pipe nothing ever writes to or reads from: opening it would wait for good.</summary>
    public static void MakePipe(string path)
    {
        if (mkfifo(path, 0x1A4) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
