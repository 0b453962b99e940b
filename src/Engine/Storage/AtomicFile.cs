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
        // The same few files are written again and again during play (settings, records): their names are worked
        // out once each, so a save makes next to nothing new.
        var names = NamesOf(path);
        path = names.Full;
        RequireFileOrNothing(path);
        if (backupPath != null) RequireFileOrNothing(backupPath);
        if (FileProbe.KindOf(names.Folder) != FileKind.Directory) Directory.CreateDirectory(names.Folder);
        var temp = names.Temp;
        // A leftover of an earlier write is removed and the file made anew, so an existing pipe of that name is
        // never opened (opening one for writing waits for a reader).
        if (FileProbe.KindOf(temp) != FileKind.Missing) File.Delete(temp);
        // The bytes go out in one write, straight from the caller's buffer.
        using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        beforeReplace?.Invoke();
        if (backupPath != null && File.Exists(path)) File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
        else File.Move(temp, path, overwrite: true);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Names> s_names = new();

    // Files named by a full path are remembered, up to a few dozen (replays and stats files each get one name).
    private const int RememberedNames = 32;

    private static Names NamesOf(string path)
    {
        if (s_names.TryGetValue(path, out var known)) return known;
        var names = new Names(path);
        if (Path.IsPathFullyQualified(path) && s_names.Count < RememberedNames) s_names.TryAdd(path, names);
        return names;
    }

    private sealed class Names
    {
        public Names(string path)
        {
            Full = Path.GetFullPath(path);
            Folder = Path.GetDirectoryName(Full)!;
            Temp = Full + TempSuffix;
        }

        public string Full { get; }
        public string Folder { get; }
        public string Temp { get; }
    }

    private static void RequireFileOrNothing(string path)
    {
        var kind = FileProbe.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{path} is {FileProbe.Describe(kind)}, not a regular file; it is left as it is");
    }
}
