/*
 * Starts the game headless over a data directory in which one saved file has been spoiled, then
 * checks the exit code, the figures the player gets, the log and what is left on disk. Each row
 * from Rows first gets a good settings file and a good backup, its Bad action then damages
 * something, and AppRun.Start plays 420 frames. The AtExit hook copies cash, progress, notice and
 * log lines out of the engine, and the assertions work on those copies and on the directory. Two
 * further tests cover a file whose read permission is really taken away and, on a SettingsStore
 * without a run, a key of the wrong type.
 */
using System.Text;
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.App.Tests;

/// <summary>
/// Whatever is found in the data directory, the game starts, keeps what it cannot use aside (never overwriting it), says so
/// in one log line and goes on from the best copy there is. Each run reaches the main menu, which reads the cash and progress.
/// </summary>
[Collection(AppRunCollection.Name)]
public sealed class BadSavedFileTests : IDisposable
{
    /// <summary>
    /// The three names come from the store, so the files planted here are the ones it looks for.
    /// The name patterns and log texts in the rows are literals and need editing by hand if the
    /// store's names change.
    /// </summary>
    private const string Main = SettingsStore.FileName;
    private const string Temp = SettingsStore.TempFileName;
    private const string Backup = SettingsStore.BackupFileName;

    // The latest save: 1100 cash, mode-1 progress 3. The backup is one write older: 600 cash, progress 2.
    private const string LatestText = "{\"TotalCash\": 1100, \"levels\": 3, \"policy\": 1}";
    /// <summary>
    /// Both figures differ between the two texts, so the values read at exit show which copy was
    /// used: 1100 and 3 mean the settings file, 600 and 2 the backup, 0 and 0 neither.
    /// </summary>
    private const string BackupText = "{\"TotalCash\": 600, \"levels\": 2, \"policy\": 1}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a row starts with its own
    /// directory and finds no file that an earlier row moved aside.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A bad thing in the data directory and what the player then gets.</summary>
    /// <param name="Bad">Puts the bad thing in place: (data directory) → nothing.</param>
    /// <param name="Aside">The name pattern the bad thing is kept under, and what it is there; null when nothing is moved.</param>
    /// <param name="Logged">Text of the one error line about it (all of them for several keys); null when nothing is logged.</param>
    /// <param name="Saves">Whether the run may write the settings file.</param>
    public sealed record Row(string Name, Action<string> Bad, int Exit, string? Aside, FileKind AsideKind, string[] Logged,
        int Cash, int Progress, bool Saves = true, bool Unopenable = false)
    {
        /// <summary>
        /// The test runner shows a theory argument through ToString, so a failing row is listed by
        /// its name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// GetBytes adds no byte-order mark, so the row about the mark has to put its three bytes in
    /// front itself.
    /// </summary>
    private static void Bytes(string dir, string name, string text) => File.WriteAllBytes(Path.Combine(dir, name), Encoding.UTF8.GetBytes(text));

    private static void Bytes(string dir, string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(dir, name), bytes);

    /// <summary>
    /// Invalid UTF-8 cannot be written as a C# string, because encoding a string gives valid bytes
    /// only. The bad bytes are therefore spliced in between two encoded halves of otherwise good
    /// JSON.
    /// </summary>
    private static byte[] Join(string before, byte[] bad, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. bad, .. Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// The last figures of a row follow from what was damaged. A settings file that cannot be used
    /// gives the backup's 600 and 2; a bad temporary file or backup leaves the latest 1100 and 3.
    /// Wrong types give 0 and 0: that file is valid JSON, so it stays in use, is not moved aside,
    /// and its keys read as 0. The lone surrogates are JSON escapes made of plain ASCII characters,
    /// so they reach the disk exactly as typed.
    /// </summary>
    public static TheoryData<Row> Rows()
    {
        var rows = new TheoryData<Row>
        {
            new Row("invalid UTF-8 in a text", d => Bytes(d, Main, Join("{\"TotalCash\": 1100, \"levels\": 3, \"policy\": 1, \"DailyReward\": \"", [0xC3, 0x28], "\"}")),
                0, "saved-settings.corrupt-*.json", FileKind.Regular, ["could not be read (a key or text is not valid Unicode"], 600, 2),
            new Row("invalid UTF-8 in a key", d => Bytes(d, Main, Join("{\"TotalCash\": 1100, \"levels\": 3, \"policy\": 1, \"Daily", [0xFF], "\": 1}")),
                0, "saved-settings.corrupt-*.json", FileKind.Regular, ["could not be read ("], 600, 2),
            new Row("lone surrogate in a text", d => Bytes(d, Main, "{\"TotalCash\": 1100, \"levels\": 3, \"policy\": 1, \"DailyReward\": \"\\ud800\"}"),
                0, "saved-settings.corrupt-*.json", FileKind.Regular, ["could not be read (a key or text is not valid Unicode"], 600, 2),
            new Row("lone surrogate in a key", d => Bytes(d, Main, "{\"TotalCash\": 1100, \"levels\": 3, \"policy\": 1, \"\\udc00\": 1}"),
                0, "saved-settings.corrupt-*.json", FileKind.Regular, ["could not be read (a key or text is not valid Unicode"], 600, 2),
            new Row("byte-order mark", d => Bytes(d, Main, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(LatestText)]),
                0, null, FileKind.Missing, [], 1100, 3),
            new Row("no read permission (the open fails as it does for a player)", _ => { },
                0, null, FileKind.Missing, ["cannot be opened (Access to the path", "nothing will be saved this session"], 600, 2, Saves: false, Unopenable: true),
            new Row("a link that loops (cannot be opened, even as root)", d => { File.Delete(Path.Combine(d, Main)); SpecialFiles.MakeLinkLoop(Path.Combine(d, Main)); },
                0, null, FileKind.Missing, ["cannot be opened (", "nothing will be saved this session"], 600, 2, Saves: false),
            new Row("folder in place of the settings file", d => { File.Delete(Path.Combine(d, Main)); Directory.CreateDirectory(Path.Combine(d, Main, "x")); },
                0, "saved-settings.corrupt-*.json", FileKind.Directory, ["was a folder, not a file; moved it aside"], 600, 2),
            new Row("folder in place of the temporary file", d => Directory.CreateDirectory(Path.Combine(d, Temp)),
                0, "saved-settings.json.corrupt-*.tmp", FileKind.Directory, ["was a folder, not a file; moved it aside"], 1100, 3),
            new Row("folder in place of the backup", d => { File.Delete(Path.Combine(d, Backup)); Directory.CreateDirectory(Path.Combine(d, Backup)); },
                0, "saved-settings.bak.corrupt-*.json", FileKind.Directory, ["was a folder, not a file; moved it aside"], 1100, 3),
            new Row("wrong types for known keys", d => Bytes(d, Main, "{\"TotalCash\": \"4321\", \"levels\": \"5\", \"policy\": 1}"),
                0, null, FileKind.Missing,
                ["Saved key \"TotalCash\" holds a string where the game reads a whole number; it reads as 0",
                 "Saved key \"levels\" holds a string where the game reads a whole number; it reads as 0"], 0, 0),
        };
        // Pipe rows exist only where the system can make pipes. Opening a pipe for reading
        // normally blocks until something opens it for writing, so a start that opened the path
        // before checking its kind would hang here instead of failing an assertion.
        if (SpecialFiles.CanMakePipes)
        {
            rows.Add(new Row("named pipe in place of the settings file", d => { File.Delete(Path.Combine(d, Main)); SpecialFiles.MakePipe(Path.Combine(d, Main)); },
                0, "saved-settings.corrupt-*.json", FileKind.Pipe, ["was a named pipe, not a file; moved it aside"], 600, 2));
            rows.Add(new Row("named pipe in place of the temporary file", d => SpecialFiles.MakePipe(Path.Combine(d, Temp)),
                0, "saved-settings.json.corrupt-*.tmp", FileKind.Pipe, ["was a named pipe, not a file; moved it aside"], 1100, 3));
            rows.Add(new Row("named pipe in place of the backup", d => { File.Delete(Path.Combine(d, Backup)); SpecialFiles.MakePipe(Path.Combine(d, Backup)); },
                0, "saved-settings.bak.corrupt-*.json", FileKind.Pipe, ["was a named pipe, not a file; moved it aside"], 1100, 3));
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_bad_saved_file_never_stops_the_game_and_never_loses_what_was_on_disk(Row row)
    {
        var data = Path.Combine(_dir.Path, "data");
        Directory.CreateDirectory(data);
        Bytes(data, Main, LatestText);
        Bytes(data, Backup, BackupText);
        // Has to come after both good files are written, since several rows delete one of them to
        // put a folder, link or pipe under its name. The row without read permission does nothing
        // here and gets its failure from the opener hook below.
        row.Bad(data);
        // Taken after the damage, so the comparison at the end is with the bad thing itself and
        // not with the good file that stood there before.
        var mainBefore = Snapshot(Path.Combine(data, Main));

        // No row expects -1, so a run that ends without calling AtExit fails on the cash check.
        // Starting from 0 would let the wrong-types row get past it.
        int cash = -1, progress = -1;
        string? notice = null;
        IReadOnlyList<(LogLevel Level, string Text)> lines = [];
        // The replaced opener throws for the settings file alone and opens other paths normally.
        // That makes the permission row work for root too, whom file modes do not stop from
        // reading.
        var hooks = new AppRunHooks
        {
            OpenSavedFile = row.Unopenable ? FailOpening(Path.Combine(data, Main)) : null,
            AtExit = engine =>
            {
                cash = engine.Settings.GetInt("TotalCash");
                progress = engine.Settings.GetInt("levels");
                // The chain gives null when the object, its text component or the text is missing.
                // Rows that save expect null, the others expect the message.
                notice = engine.Find("Saving off notice")?.GetComponentInChildren<Engine.UI.Text>()?.Value;
                lines = engine.Log.Lines;
            },
        };

        var run = AppRun.Start(["--headless", "--frames", "420", "--data-dir", data], hooks);

        Assert.Equal(row.Exit, run.ExitCode);
        Assert.Equal(row.Cash, cash);
        Assert.Equal(row.Progress, progress);

        // What is kept aside is there under its own name, as it was.
        var aside = Directory.GetFileSystemEntries(data, "*.corrupt-*");
        if (row.Aside == null) Assert.Empty(aside);
        else
        {
            // The broad pattern proves that just one thing was moved aside, and the row's own
            // pattern then proves that it has the right name. A backup kept as
            // saved-settings.bak.corrupt-….json, for instance, would not match
            // saved-settings.corrupt-*.json.
            var kept = Assert.Single(aside);
            Assert.Single(Directory.GetFileSystemEntries(data, row.Aside));
            Assert.Equal(row.AsideKind, FileProbe.KindOf(kept));
        }

        // One line for the bad thing (one per key for wrong types), and no other errors.
        var errors = lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // An empty Logged means no error line, and the wrong-types row needs one line per text,
        // here 2. Other rows need a single line even when Logged holds two texts, as for a file
        // that cannot be opened, and both must then be in that line. The choice hangs on the row's
        // name, so renaming the wrong-types row changes what is checked.
        Assert.Equal(row.Logged.Length == 0 ? 0 : row.Name.StartsWith("wrong types") ? row.Logged.Length : 1, errors.Count);
        if (row.Name.StartsWith("wrong types"))
            foreach (var part in row.Logged) Assert.Contains(errors, e => e.Contains(part, StringComparison.Ordinal));
        else
            foreach (var part in row.Logged) Assert.Contains(part, errors[0]);

        // Neither planted text has a CurrentLevel key, so finding it in the settings file shows
        // that this run wrote the file.
        if (row.Saves)
        {
            // The run reached the menu, which created its defaults, and wrote them.
            Assert.Contains("\"CurrentLevel\"", File.ReadAllText(Path.Combine(data, Main)));
            Assert.Null(notice);
        }
        else
        {
            // Nothing was written over the file the game could not open; the player was told on screen.
            Assert.Equal(mainBefore, Snapshot(Path.Combine(data, Main)));
            Assert.Equal(BackupText, File.ReadAllText(Path.Combine(data, Backup)));
            Assert.NotNull(notice);
            Assert.Contains("Progress is not being saved", notice);
        }
        // Holds as well for the rows that plant a folder or pipe under the temporary name, because
        // it has been moved aside by then.
        Assert.False(File.Exists(Path.Combine(data, Temp)));
    }

    /// <summary>
    /// Does with a real file mode what the row with the failing opener imitates. Root is left out
    /// because it could read the file anyway and the game would start normally.
    /// </summary>
    [NotRootFact]
    public void A_settings_file_without_read_permission_is_left_alone_and_nothing_is_saved()
    {
        // Unix file modes cannot be set on Windows, where SetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(_dir.Path, "data");
        Directory.CreateDirectory(data);
        Bytes(data, Main, LatestText);
        Bytes(data, Backup, BackupText);
        var main = Path.Combine(data, Main);
        File.SetUnixFileMode(main, UnixFileMode.None);
        try
        {
            var run = AppRun.Start(["--headless", "--frames", "420", "--data-dir", data]);

            Assert.Equal(0, run.ExitCode);
            // Assert.Single also proves that the failed open is the only thing written to the
            // error output.
            Assert.Contains("cannot be opened", Assert.Single(run.StderrLines));
            Assert.Empty(Directory.GetFileSystemEntries(data, "*.corrupt-*"));
            // The test needs read permission back before it can compare the text. The finally
            // block sets the same mode for the case where an assertion above has already failed.
            File.SetUnixFileMode(main, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(LatestText, File.ReadAllText(main));
            Assert.Equal(BackupText, File.ReadAllText(Path.Combine(data, Backup)));
        }
        finally
        {
            File.SetUnixFileMode(main, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void A_wrong_type_is_replaced_by_the_next_write_of_its_key()
    {
        var log = new Log { ToConsole = false };
        var path = _dir.File(Main);
        // One key is wrong in each direction: a string where a whole number is read, and a whole
        // number where a string is read.
        Bytes(_dir.Path, Main, "{\"TotalCash\": \"4321\", \"alltrucks\": 7}");
        var store = new SettingsStore(path, log);

        Assert.Equal(0, store.GetInt("TotalCash"));
        // The second read has to give 0 again without a second log line; the list below expects a
        // single line for TotalCash after two reads.
        Assert.Equal(0, store.GetInt("TotalCash"));
        Assert.Equal("", store.GetString("alltrucks"));
        Assert.Equal(
            ["Saved key \"TotalCash\" holds a string where the game reads a whole number; it reads as 0 and the next write of the key replaces it.",
             "Saved key \"alltrucks\" holds a whole number where the game reads a string; it reads as \"\" and the next write of the key replaces it."],
            log.Lines.Select(l => l.Text));

        store.SetInt("TotalCash", 500);
        // Writes the change to disk before the file is read. The new store on the next lines then
        // has to get 500 from the file, not from the first store's memory.
        store.Flush();
        Assert.Contains("\"TotalCash\": 500", File.ReadAllText(path));
        Assert.Equal(500, new SettingsStore(path, log).GetInt("TotalCash"));
    }

    /// <summary>An opener that fails for <paramref name="blocked"/> the way a file without read permission does.</summary>
    private static SavedFile.Opener FailOpening(string blocked) => path =>
        path == blocked ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : SavedFile.OpenForRead(path);

    /// <summary>
    /// Turns whatever stands at the path into a text that can be compared before and after a run.
    /// Something that is not a regular file gives the name of its kind, a regular file gives its
    /// bytes in hex (the text {} becomes file:7B7D), and a failed read gives the error message.
    /// </summary>
    private static string Snapshot(string path)
    {
        if (FileProbe.KindOf(path) is not FileKind.Regular and var kind) return kind.ToString();
        try { return "file:" + Convert.ToHexString(File.ReadAllBytes(path)); }
        catch (IOException e) { return "unopenable:" + e.Message; }
    }
}
