/*
 * Feeds ConsentStore good, damaged and unopenable files and checks what becomes of the player's
 * answer and of the file. Each Row puts something at the consent path and names the expected
 * choice, log line and kind of file kept aside. The single test then opens the store, compares the
 * folder with a snapshot taken beforehand, and saves a new choice to see whether the path can be
 * written again.
 */
using System.Runtime.InteropServices;
using System.Text;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Kits.Tests.Consent;

/// <summary>A bad consent file never throws into the consent callback: the form asks again and the file is kept.</summary>
public sealed class ConsentFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-consent-" + Guid.NewGuid().ToString("N"));

    public ConsentFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException while clearing the folder is ignored, so that leftovers in the temp
        // folder do not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, "consent.json");

    /// <param name="Aside">What the file is kept aside as; Missing when it stays where it is.</param>
    /// <param name="Logged">Part of the one error line; null when nothing is logged.</param>
    /// <param name="Overwritten">Whether a choice made in this session replaces the file.</param>
    public sealed record Row(string Name, Action<string> Bad, ConsentChoice Choice, FileKind Aside, string? Logged, bool Overwritten,
        Func<string, bool>? FailsToOpen = null)
    {
        /// <summary>
        /// Gives the test runner a short name for the row instead of the record's full list of
        /// values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Writes exactly the bytes of the text, with no byte-order mark; the row that needs a mark
    /// adds it itself.
    /// </summary>
    private static void Write(string path, string text) => File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static TheoryData<Row> Rows()
    {
        var rows = new TheoryData<Row>
        {
            new Row("good file", p => Write(p, "{\"choice\": \"declined\"}"), ConsentChoice.Declined, FileKind.Missing, null, true),
            new Row("byte-order mark", p => File.WriteAllBytes(p, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"choice\": \"consented\"}")]),
                ConsentChoice.Consented, FileKind.Missing, null, true),
            new Row("lone surrogate", p => Write(p, "{\"choice\": \"\\ud800\"}"), ConsentChoice.None, FileKind.Regular, "could not be read (Cannot read incomplete UTF-16", true),
            // The consent file has one field of meaning; a bad name elsewhere costs nothing.
            new Row("lone surrogate in another key", p => Write(p, "{\"\\udc00\": 1, \"choice\": \"declined\"}"), ConsentChoice.Declined, FileKind.Missing, null, true),
            new Row("invalid UTF-8", p => File.WriteAllBytes(p, [.. Encoding.UTF8.GetBytes("{\"choice\": \""), 0xE2, 0x28, 0xA1, .. Encoding.UTF8.GetBytes("\"}")]),
                ConsentChoice.None, FileKind.Regular, "could not be read (", true),
            new Row("folder in its place", p => Directory.CreateDirectory(p), ConsentChoice.None, FileKind.Directory, "could not be read (a folder stands where a file should be)", true),
            new Row("no read permission", p => Write(p, "{\"choice\": \"declined\"}"), ConsentChoice.None, FileKind.Missing, "cannot be opened (Access to the path", false,
                FailsToOpen: _ => true),
        };
        // Named pipes are made with libc's mkfifo, so the row exists only where that call does.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            rows.Add(new Row("named pipe in its place", p => MakePipe(p), ConsentChoice.None, FileKind.Pipe, "could not be read (a named pipe stands where a file should be)", true));
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_bad_consent_file_makes_the_form_ask_again_and_is_never_lost(Row row)
    {
        row.Bad(FilePath);
        // Taken before the store opens the path, since the store may move the file away.
        var before = Snapshot(FilePath);
        var log = new Log { ToConsole = false };
        // The denial is thrown by the opener and not set on the disk, so Snapshot can still read
        // the file and prove that it was left alone.
        SavedFile.Opener? open = row.FailsToOpen == null ? null
            : p => row.FailsToOpen(p) ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : SavedFile.OpenForRead(p);
        var store = new ConsentStore(FilePath, log, open);

        Assert.Equal(row.Choice, store.Choice);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // A null Logged demands silence; otherwise there must be exactly one error line, and it
        // must contain the given part.
        if (row.Logged == null) Assert.Empty(errors);
        else Assert.Contains(row.Logged, Assert.Single(errors));
        var aside = Directory.GetFileSystemEntries(_dir, "consent.corrupt-*.json");
        if (row.Aside == FileKind.Missing) Assert.Empty(aside);
        else
        {
            Assert.Equal(row.Aside, FileProbe.KindOf(Assert.Single(aside)));
            // Only a regular file has bytes to compare; for a folder or a pipe the kind checked
            // above is all there is.
            if (row.Aside == FileKind.Regular) Assert.Equal(before, Snapshot(aside[0]));
        }

        // A file moved aside leaves the path free, so the new choice is written. One that could
        // not be opened may still hold a valid answer, so it must stay byte for byte the same even
        // after Save.
        store.Save(ConsentChoice.Consented);
        if (row.Overwritten) Assert.Contains("consented", File.ReadAllText(FilePath));
        else Assert.Equal(before, Snapshot(FilePath));
    }

    /// <summary>
    /// Only regular files are read, because reading a pipe without a writer would block. Other
    /// kinds, a missing file included, are represented by the name of their kind.
    /// </summary>
    private static string Snapshot(string path) =>
        FileProbe.KindOf(path) == FileKind.Regular ? Convert.ToHexString(File.ReadAllBytes(path)) : FileProbe.KindOf(path).ToString();

    private static void MakePipe(string path)
    {
        // 0x1A4 is octal 0644: read and write for the owner, read for the others, less whatever
        // the process's umask removes.
        if (mkfifo(path, 0x1A4) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// SetLastError keeps the C error number for GetLastPInvokeError, which MakePipe puts in its
    /// exception.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
