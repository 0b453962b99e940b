using System.Runtime.ExceptionServices;

namespace CargoHaul.Engine.Storage;

/// <summary>
/// Runs the file calls of small saves (settings, records, preferences) on one thread kept for them. Opening a file
/// makes a handle object every time; made there, a save in the middle of a level (the respawn count, the record at
/// the finish) is no garbage of the game's own thread. The caller waits for the save as before and gets its exception.
/// </summary>
internal static class SavingThread
{
    /// <summary>Largest save handed over; a bigger file (a replay) is written on the caller's thread.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly object s_gate = new();
    private static readonly byte[] s_bytes = new byte[MaxBytes];
    private static readonly SemaphoreSlim s_go = new(0), s_done = new(0);
    private static readonly Thread s_thread = Start();
    private static string? s_path, s_backup;
    private static Action? s_beforeReplace;
    private static int s_length;
    private static ExceptionDispatchInfo? s_error;

    private static Thread Start()
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = "Saving" };
        thread.Start();
        return thread;
    }

    /// <summary>True on the saving thread itself, which writes its own calls straight away.</summary>
    public static bool IsCurrent => Thread.CurrentThread == s_thread;

    /// <summary>Writes as <see cref="AtomicFile.Write"/> does, on the saving thread; false (nothing done) when too big.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, string? backupPath, Action? beforeReplace)
    {
        if (bytes.Length > MaxBytes || IsCurrent) return false;
        lock (s_gate)
        {
            bytes.CopyTo(s_bytes);
            s_length = bytes.Length;
            s_path = path;
            s_backup = backupPath;
            s_beforeReplace = beforeReplace;
            s_go.Release();
            s_done.Wait();
            var error = s_error;
            s_error = null;
            s_path = s_backup = null;
            s_beforeReplace = null;
            error?.Throw();
        }
        return true;
    }

    private static void Loop()
    {
        while (true)
        {
            s_go.Wait();
            try { AtomicFile.WriteNow(s_path!, s_bytes.AsSpan(0, s_length), s_backup, s_beforeReplace); }
            catch (Exception e) { s_error = ExceptionDispatchInfo.Capture(e); }
            s_done.Release();
        }
    }
}
