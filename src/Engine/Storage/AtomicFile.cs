namespace CargoHaul.Engine.Storage;

/// <summary>Whole-file writes that a crash cannot leave half done: the old file or the new one is there, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file a write goes to before it is renamed over its target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>: a temporary file in the same folder is written,
    /// flushed to the disk, then renamed over the old file. The folder is created when missing.
    /// </summary>
    /// <param name="backupPath">When set and an old file exists, the old file is kept under this name.</param>
    /// <param name="beforeReplace">Runs between the flush and the rename (tests stand in for a crash here).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, Action? beforeReplace = null)
    {
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + TempSuffix;
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        if (backupPath != null && File.Exists(path)) File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
        else File.Move(temp, path, overwrite: true);
    }
}
