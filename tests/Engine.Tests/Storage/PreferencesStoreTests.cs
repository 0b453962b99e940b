/*
 * Tests the preferences store by writing a file by hand, opening a store on it and checking the
 * values read, the log lines and what is left in the folder. Bad content and a blocked file are
 * handled differently: content that cannot be parsed is moved aside and saving goes on, while a
 * file that cannot be opened, or is no file at all, stays put and blocks saving. Opening a second
 * store on the same path plays the part of a restart.
 */
using System.Text;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// The arguments after the key are the default, the lowest and the highest value; the tests
    /// below rely on 1 as the default and 3 as the upper end.
    /// </summary>
    private static readonly Preference<float> Steering = Preference<float>.Range("steeringSensitivity", 1f, 0.25f, 3f);
    private static readonly Preference<bool> Fullscreen = new("fullscreen", false);
    private static readonly Preference<string> Name = new("name", "");

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => _dir.File(PreferencesStore.FileName);

    /// <summary>
    /// Each call brings its own log, so log assertions cover one start only.
    /// </summary>
    private (PreferencesStore Store, Log Log) Open()
    {
        var log = new Log { ToConsole = false };
        return (new PreferencesStore(FilePath, log), log);
    }

    [Fact]
    public void Values_survive_a_restart_and_keys_this_version_does_not_know_are_kept()
    {
        // The bindings entry matches no preference declared here, so it can survive the save only
        // if the store carries unknown members along.
        File.WriteAllText(FilePath, """{ "bindings": { "rescue": "R" }, "steeringSensitivity": 1.5 }""");
        var (store, _) = Open();
        Assert.Equal(1.5f, store.Get(Steering));
        store.Set(Steering, 2f);
        store.Set(Fullscreen, true);
        store.Set(Name, "Hauler");
        Assert.True(store.Save());

        var (again, log) = Open();
        Assert.Equal(2f, again.Get(Steering));
        Assert.True(again.Get(Fullscreen));
        Assert.Equal("Hauler", again.Get(Name));
        // Searches the raw text, so it also depends on the writer putting one space after the
        // colon.
        Assert.Contains("\"rescue\": \"R\"", File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Out_of_range_and_wrong_typed_values_read_as_the_range_end_or_the_default_with_one_log_line()
    {
        // 40 lies above the range and reads as 3, whereas a string where a boolean belongs has no
        // nearest value and reads as the default.
        File.WriteAllText(FilePath, """{ "steeringSensitivity": 40, "fullscreen": "yes" }""");
        var (store, log) = Open();
        Assert.Equal(3f, store.Get(Steering));
        Assert.False(store.Get(Fullscreen));
        // The repeated read is deliberate: the log check that follows allows only one line for
        // both.
        Assert.False(store.Get(Fullscreen));
        Assert.Single(log.Lines, l => l.Text.Contains("\"fullscreen\"") && l.Text.Contains("String") && l.Text.Contains("Boolean"));
        // NaN is neither above nor below the range, so it yields the default of 1 and not an end
        // of the range.
        store.Set(Steering, float.NaN);
        Assert.Equal(1f, store.Get(Steering));
    }

    /// <summary>
    /// Each row fails for a different reason. In the third, 0xC3 opens a two-byte UTF-8 sequence
    /// that 0x28 cannot continue. In the fourth the bytes are valid UTF-8, but the escape names
    /// half of a surrogate pair.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not JSON", "{ steering: 2"u8.ToArray() },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "invalid UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "lone surrogate", """{ "name": "\ud800" }"""u8.ToArray() },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_parsed_is_kept_aside_logged_once_and_the_defaults_are_used(string what, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        var (store, log) = Open();

        Assert.Equal(1f, store.Get(Steering));
        Assert.Equal("", store.Get(Name));
        // The bad file was moved, not copied, so its name is free for the next save.
        Assert.False(File.Exists(FilePath), what);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "preferences.corrupt-*.json"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(log.Lines, l => l.Text.Contains("could not be read"));

        // The next save writes a fresh file and leaves the kept copy alone.
        store.Set(Steering, 0.5f);
        Assert.True(store.Save());
        Assert.Equal(0.5f, Open().Store.Get(Steering));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_byte_order_mark_does_not_make_a_good_file_bad()
    {
        // The three leading bytes are the UTF-8 byte order mark, which a JSON parser given raw
        // bytes would reject unless it is skipped first.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "steeringSensitivity": 0.5 }""")]);
        var (store, log) = Open();
        Assert.Equal(0.5f, store.Get(Steering));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")]
    public void A_non_file_in_place_of_the_file_is_reported_once_never_opened_and_never_written_over(string what)
    {
        if (what == "folder") Directory.CreateDirectory(FilePath);
        else if (SpecialFiles.CanMakePipes) SpecialFiles.MakePipe(FilePath);
        else return;
        // A pipe that were opened would hang here for good.
        var (store, log) = Open();
        Assert.True(store.WritesBlocked);
        store.Set(Steering, 2f);
        // Save reports the refusal through its result and does not throw.
        Assert.False(store.Save());
        Assert.Equal(what == "folder" ? FileKind.Directory : FileKind.Pipe, FileProbe.KindOf(FilePath));
        Assert.Single(log.Lines, l => l.Text.Contains($"is a {what}"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_as_it_is()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        File.WriteAllText(FilePath, """{ "steeringSensitivity": 2.5 }""");
        // Removes all permissions so that opening fails. The finally block restores them even on
        // the early return, and the closing read of the file depends on that.
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        try
        {
            // Someone allowed to read anything (the administrator) opens it anyway: then there is nothing to show.
            try { File.ReadAllBytes(FilePath); return; } catch (UnauthorizedAccessException) { }
            var (store, log) = Open();
            Assert.True(store.WritesBlocked);
            // The file holds 2.5, but the store cannot see it and falls back to the default.
            Assert.Equal(1f, store.Get(Steering));
            store.Set(Steering, 0.5f);
            Assert.False(store.Save());
            Assert.Single(log.Lines, l => l.Text.Contains("Could not open the preferences file"));
            // Failing to open says nothing about the content, so the file is not treated as
            // corrupt.
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        }
        finally { File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Contains("2.5", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_section_and_the_typed_values_share_the_file_and_survive_each_others_saves()
    {
        var (store, _) = Open();
        store.Set(Steering, 1.5f);
        store.SetSection("window", System.Text.Json.JsonDocument.Parse("""{ "width": 1500, "height": 844 }""").RootElement);
        Assert.True(store.Save());
        // Only the typed value changes before the second save, so the section must be written
        // again from what the store holds.
        store.Set(Steering, 0.5f);
        Assert.True(store.Save());

        var (again, _) = Open();
        Assert.Equal(0.5f, again.Get(Steering));
        Assert.Equal(1500, again.GetSection("window")!.Value.GetProperty("width").GetInt32());
    }
}
