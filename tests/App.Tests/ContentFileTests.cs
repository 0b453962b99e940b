/*
 * Starts the game on a copy of the shipped content in which one file has been broken, and checks
 * how the start fails. Each row of Rows pairs an action that damages the copy with the beginning
 * of the expected error line. The test copies the content, runs the action, passes the copy to the
 * app through AppRunHooks.ContentDir and then compares the outputs and game.log. The rows edit the
 * real files by searching for literal text, so a change to level 5 or to the deployment settings
 * can require a change here.
 */
using System.Text;

namespace CargoHaul.App.Tests;

/// <summary>
/// A broken content file (a level, the deployment settings) stops the start with exit code 1 and one line that names the
/// file and the field or the byte; the stack trace goes to the log file only.
/// </summary>
[Collection(AppRunCollection.Name)]
public sealed class ContentFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The content folder next to the test binaries. Tests only read it; the damage is done to the
    /// copy made by CopyContent.
    /// </summary>
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <param name="Break">Breaks the copied content: (content folder) → nothing.</param>
    /// <param name="Line">The one line on the error output, after "[ERROR] Cannot start: "; null for a file that is fine.</param>
    public sealed record Row(string Name, Action<string> Break, string? Line)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The number is padded to two digits: 5 gives levels/level05.json.
    /// </summary>
    private static string Level(string content, int n) => Path.Combine(content, "levels", $"level{n:00}.json");

    private static string Deployment(string content) => Path.Combine(content, "deployment.json");

    /// <summary>
    /// The check that the text is present keeps a row honest: without it, an edit to the shipped
    /// file could leave nothing to replace, and the test would run on an intact file. Each
    /// occurrence is replaced, so turning "{" into "{," changes every opening brace in the file.
    /// </summary>
    private static void Replace(string path, string find, string replace)
    {
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
    }

    /// <summary>
    /// Works on bytes because the inserted ones need not be valid text. The length of find is
    /// counted in characters, which equals its length in bytes only for ASCII, so find has to be
    /// ASCII. When find is not in the file, the index is -1 and the slice throws, which fails the
    /// test.
    /// </summary>
    private static void ReplaceWithBytes(string path, string find, byte[] bytes)
    {
        var text = File.ReadAllBytes(path);
        int at = IndexOf(text, Encoding.UTF8.GetBytes(find));
        File.WriteAllBytes(path, [.. text[..at], .. bytes, .. text[(at + find.Length)..]]);
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>
    /// Deletes the file first, since a folder, link or pipe cannot be made under a name that is
    /// taken, and then lets the action create its own thing at the same path.
    /// </summary>
    private static void Replace(string path, Action<string> withThing)
    {
        File.Delete(path);
        withThing(path);
    }

    public static TheoryData<Row> Rows()
    {
        // The offset expected in the message for bad UTF-8 is looked up in the shipped file, so it
        // follows when text before the name changes. The replacement bytes start where "Sunny"
        // started, so the first bad byte has this same offset.
        var level5Name = IndexOf(File.ReadAllBytes(Level(ShippedContent, 5)), "Sunny"u8.ToArray());
        var rows = new TheoryData<Row>
        {
            new Row("a level with a byte-order mark", c => File.WriteAllBytes(Level(c, 5), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(Level(c, 5))]), null),
            new Row("a level field of the wrong shape", c => Replace(Level(c, 5), "[-32.5, -15.5, 2.71]", "[-32.5, -15.5]"),
                "level05.json: route[1]: must be a list of 3 numbers [x, z, height]"),
            new Row("a level that is not JSON", c => Replace(Level(c, 5), "\"level\": 5,", "\"level\": 5,,"),
                "level05.json: is not valid JSON (line 2)"),
            new Row("a lone surrogate in a level text", c => Replace(Level(c, 5), "\"Sunny Ridge\"", "\"Sunny \\ud800Ridge\""),
                "level05.json: name: holds text that is not valid Unicode"),
            new Row("a lone surrogate in a level field name", c => Replace(Level(c, 5), "\"season\"", "\"sea\\udc00son\""),
                "level05.json: a field name holds text that is not valid Unicode"),
            new Row("bytes that are not UTF-8 in a level", c => ReplaceWithBytes(Level(c, 5), "Sunny", [0xC3, 0x28, 0x6E, 0x6E, 0x79]),
                $"level05.json: is not UTF-8 text: the bytes at offset {level5Name} are not a UTF-8 character"),
            new Row("a folder in place of a level", c => Replace(Level(c, 9), p => Directory.CreateDirectory(p)),
                "level09.json: a folder stands where the file should be"),
            new Row("a level that cannot be opened", c => Replace(Level(c, 9), SpecialFiles.MakeLinkLoop),
                "level09.json: the file cannot be read: Too many levels of symbolic links"),
            new Row("a wrong deployment field", c => Replace(Deployment(c), "\"keyword\": \"truck games\"", "\"keyword\": 7"),
                "deployment.json: ads.keyword: must be a non-empty string"),
            new Row("deployment settings that are not JSON", c => Replace(Deployment(c), "{", "{,"),
                "deployment.json: not valid JSON ("),
            new Row("a lone surrogate in the deployment settings", c => Replace(Deployment(c), "\"truck games\"", "\"truck \\ud800games\""),
                "deployment.json: ads.keyword: holds text that is not valid Unicode"),
            new Row("bytes that are not UTF-8 in the deployment settings", c => ReplaceWithBytes(Deployment(c), "truck games", [0x74, 0xFF, 0x75]),
                "deployment.json: ads.keyword: holds text that is not valid Unicode"),
            new Row("a folder in place of the deployment settings", c => Replace(Deployment(c), p => Directory.CreateDirectory(p)),
                "deployment.json: a folder stands where the file should be"),
            new Row("deployment settings that cannot be opened", c => Replace(Deployment(c), SpecialFiles.MakeLinkLoop),
                "deployment.json: the file cannot be read: Too many levels of symbolic links"),
        };
        // As with the folder rows, the file is replaced by something of another kind; these rows
        // are added only where the system can make pipes.
        if (SpecialFiles.CanMakePipes)
        {
            rows.Add(new Row("a named pipe in place of a level", c => Replace(Level(c, 9), SpecialFiles.MakePipe),
                "level09.json: a named pipe stands where the file should be"));
            rows.Add(new Row("a named pipe in place of the deployment settings", c => Replace(Deployment(c), SpecialFiles.MakePipe),
                "deployment.json: a named pipe stands where the file should be"));
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_broken_content_file_stops_the_start_with_one_line_naming_the_file_and_the_field(Row row)
    {
        var content = CopyContent();
        row.Break(content);
        var data = Path.Combine(_dir.Path, "data");

        var run = AppRun.Start(["--headless", "--frames", "2", "--data-dir", data], new AppRunHooks { ContentDir = content });

        // Null marks content that must be accepted, here the level with a byte-order mark: the run
        // ends normally and writes nothing to the error output.
        if (row.Line == null)
        {
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("", run.Stderr);
            return;
        }
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        // The row gives only the start of the message, so a system-dependent ending, such as the
        // details of a JSON error, is not compared.
        Assert.StartsWith("[ERROR] Cannot start: " + row.Line, line);
        // Stack frames of the game's own code would contain this text, so neither output may show
        // any part of the trace.
        Assert.DoesNotContain(" at CargoHaul", run.Stdout + run.Stderr);
        // The trace is in the log file, on the same one line as the message.
        var logged = File.ReadAllLines(Path.Combine(data, "logs", "game.log")).Single(l => l.Contains("Cannot start: "));
        // Looks for a backslash followed by the letter n, not a real line break: the log escapes
        // the breaks of the trace, which keeps message and trace on one line. The next check
        // confirms that no line of the file begins with a stack frame.
        Assert.Contains("\\n   at CargoHaul.", logged);
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, "logs", "game.log")), l => l.TrimStart().StartsWith("at "));
    }

    /// <summary>
    /// Needs a user other than root, for whom taking the mode away really blocks reading. The mode
    /// is not given back, because the test does not read the file again and on Unix deleting a file
    /// depends on the permissions of its folder.
    /// </summary>
    [NotRootFact]
    public void Deployment_settings_without_read_permission_stop_the_start_with_one_line()
    {
        if (OperatingSystem.IsWindows()) return;
        var content = CopyContent();
        File.SetUnixFileMode(Deployment(content), UnixFileMode.None);

        var run = AppRun.Start(["--headless", "--frames", "2", "--data-dir", Path.Combine(_dir.Path, "data")], new AppRunHooks { ContentDir = content });

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("[ERROR] Cannot start: deployment.json: the file cannot be read: Access to the path", Assert.Single(run.StderrLines));
    }

    /// <summary>
    /// Walks the files and creates each one's folder on the way, so the copy has the same layout,
    /// without folders that hold no files. File.Copy throws when the target exists, so this can be
    /// called once per test instance.
    /// </summary>
    private string CopyContent()
    {
        var target = Path.Combine(_dir.Path, "content");
        foreach (var file in Directory.GetFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }
}
