namespace CargoHaul.Engine.Storage;

/// <summary>
/// The rules every file of the data directory is read by: only a regular file is ever opened; a file that cannot be
/// opened is told apart from one that was read (only the latter can be corrupt); a byte-order mark is not content.
/// </summary>
public static class SavedFile
{
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Opens a file for reading; tests pass one that fails the way a permission problem does.</summary>
    public delegate Stream Opener(string path);

    /// <summary>The normal way to open a file for reading.</summary>
    public static Stream OpenForRead(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);

    /// <summary>Reads the whole file at <paramref name="path"/> if, and only if, it is a regular file.</summary>
    public static SavedFileRead Read(string path, Opener? open = null)
    {
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing) return new SavedFileRead(SavedFileStatus.Missing, [], kind, "the file is missing");
        if (kind != FileKind.Regular)
            return new SavedFileRead(SavedFileStatus.NotAFile, [], kind, $"{FileProbe.Describe(kind)} stands where a file should be");
        try
        {
            using var stream = (open ?? OpenForRead)(path);
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            return new SavedFileRead(SavedFileStatus.Read, WithoutBom(buffer.ToArray()), kind, "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new SavedFileRead(SavedFileStatus.Missing, [], FileKind.Missing, "the file is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SavedFileRead(SavedFileStatus.CannotOpen, [], kind, e.Message);
        }
    }

    /// <summary><paramref name="bytes"/> without a leading UTF-8 byte-order mark (editors on some systems add one).</summary>
    public static byte[] WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8Bom) ? bytes[Utf8Bom.Length..] : bytes;

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (file, folder, pipe) to a free name of its own next to it,
    /// "NAME.corrupt-STAMP.EXT", so that no later write replaces it. Returns the new path, or null with the reason.
    /// </summary>
    public static string? KeepAside(string path, DateTimeOffset localNow, out string error)
    {
        error = "";
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        var stamp = localNow.ToString("yyyyMMdd-HHmmss");
        var target = Path.Combine(dir, $"{stem}.corrupt-{stamp}{ext}");
        for (int n = 2; FileProbe.KindOf(target) != FileKind.Missing; n++) target = Path.Combine(dir, $"{stem}.corrupt-{stamp}-{n}{ext}");
        try
        {
            if (FileProbe.KindOf(path) == FileKind.Directory) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
