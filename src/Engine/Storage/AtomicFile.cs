namespace CargoHaul.Engine.Storage;

/// <summary>Whole-file writes that a crash cannot leave half done: the old file or the new one is there, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file a write goes to before it is renamed over its target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>: a temporary file in the same folder is written,
    /// flushed to the disk, then renamed over the old file. The folder is created when missing. Only a regular file
    /// or a free name is replaced: a folder, device or pipe at <paramref name="path"/> or at the backup's name fails
    /// the write with an <see cref="IOException"/> and stays as it was.
    /// </summary>
    /// <param name="backupPath">When set and an old file exists, the old file is kept under this name.</param>
    /// <param name="beforeReplace">Runs between the flush and the rename (tests stand in for a crash here).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, Action? beforeReplace = null)
    {
        path = Path.GetFullPath(path);
        RequireFileOrNothing(path);
        if (backupPath != null) RequireFileOrNothing(backupPath);
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        var temp = path + TempSuffix;
        // A leftover of an earlier write is removed and the file made anew, so an existing pipe of that name is
        // never opened (opening one for writing waits for a reader).
        if (FileProbe.KindOf(temp) != FileKind.Missing) File.Delete(temp);
        // Unbuffered: the bytes go out in one write, and no buffer is made for them.
        using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        if (backupPath != null && File.Exists(path)) File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
        else File.Move(temp, path, overwrite: true);
    }

    private static void RequireFileOrNothing(string path)
    {
        var kind = FileProbe.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{path} is {FileProbe.Describe(kind)}, not a regular file; it is left as it is");
    }
}
