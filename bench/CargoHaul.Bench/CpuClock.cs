using System.Runtime.InteropServices;

namespace CargoHaul.Bench;

/// <summary>
/// CPU time as the system counts it: a busy machine stretches a frame's wall time but not the work it takes, so the
/// probes report both. Zero where it cannot be read (not Linux).
/// </summary>
internal static partial class CpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    /// <summary>CPU seconds of the whole process, the renderer's threads included.</summary>
    public static double ProcessSeconds() => Read(0);

    /// <summary>CPU seconds of the calling thread.</summary>
    public static double ThreadSeconds() => Read(1);

    private static double Read(int who)
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(who, out var u) != 0) return 0;
        return u.UserSeconds + u.SystemSeconds + (u.UserMicros + u.SystemMicros) * 1e-6;
    }
}
