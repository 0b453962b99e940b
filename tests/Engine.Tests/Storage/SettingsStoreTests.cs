/*
 * Tests the settings store through its whole life: typed reads and writes, delayed saving, the
 * backup copy and recovery at start. A write changes memory at once and reaches disk on Flush, or
 * on Tick once enough time has passed. Each save goes through a temporary file and leaves the
 * previous version as the backup, which the next start uses if the main file cannot be used.
 * Faults are injected with broken files, a custom open function, a hook before the rename and a
 * hand-moved clock.
 */
using System.Text.Json;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Shared by all stores a test opens, so error counts cover every start within that test.
    /// </summary>
    private readonly Log _log = new() { ToConsole = false };

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File(SettingsStore.FileName);

    private SettingsStore Open(TimeProvider? clock = null) => new(SettingsPath, _log, clock);

    /// <param name="writes">"i:KEY=N" writes an integer, "s:KEY=TEXT" a string, in order.</param>
    [Theory]
    [InlineData(new string[0], 0, "")]
    [InlineData(new[] { "i:k=7" }, 7, "")]
    [InlineData(new[] { "i:k=-2147483648" }, int.MinValue, "")]
    [InlineData(new[] { "s:k=true" }, 0, "true")]
    [InlineData(new[] { "s:k=5" }, 0, "5")]
    [InlineData(new[] { "s:k=" }, 0, "")]
    [InlineData(new[] { "i:k=3", "s:k=FalsButton" }, 0, "FalsButton")]
    [InlineData(new[] { "s:k=x", "i:k=9" }, 9, "")]
    public void Reads_follow_the_absent_and_other_type_rules_in_memory_and_after_a_reload(string[] writes, int expectedInt, string expectedString)
    {
        var store = Open();
        foreach (var w in writes)
        {
            // Splits at the first equals sign: "i:k=7" has it at index 3, giving key "k" and value
            // "7", while "s:k=" gives an empty value.
            var eq = w.IndexOf('=');
            var key = w[2..eq];
            var value = w[(eq + 1)..];
            if (w[0] == 'i') store.SetInt(key, int.Parse(value));
            else store.SetString(key, value);
        }
        store.Flush();

        // Runs the same checks on the store that did the writing and on one loaded from its file,
        // so both must follow the same type rules.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal(expectedInt, s.GetInt("k"));
            Assert.Equal(expectedString, s.GetString("k"));
            // HasKey is what separates a stored empty string from an absent key, since GetString
            // returns "" for both.
            Assert.Equal(writes.Length > 0, s.HasKey("k"));
            Assert.False(s.HasKey("other"));
        }
    }

    [Fact]
    public void A_fresh_store_creates_no_keys_and_no_file_of_its_own()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("TotalCash"));
        Assert.Equal("", store.GetString("alltrucks"));
        Assert.False(store.HasKey("TotalCash"));
        Assert.False(store.HasKey("alltrucks"));
        // Neither call may write a file when nothing has changed, even though reads have taken
        // place.
        store.Tick();
        store.Flush();

        Assert.Empty(store.Snapshot());
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_flushed_write_is_read_by_a_new_store_and_the_file_holds_plain_json_members()
    {
        var store = Open();
        store.SetInt("TotalCash", 600);
        store.SetInt("PlayerLock0", 1);
        store.SetString("alltrucks", "true");
        store.SetString("quote", "a \"b\" \u00e9");
        store.Flush();

        var again = Open();
        Assert.Equal(600, again.GetInt("TotalCash"));
        Assert.Equal(1, again.GetInt("PlayerLock0"));
        Assert.Equal("true", again.GetString("alltrucks"));
        Assert.Equal("a \"b\" \u00e9", again.GetString("quote"));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.Equal(600, doc.RootElement.GetProperty("TotalCash").GetInt32());
        Assert.Equal("true", doc.RootElement.GetProperty("alltrucks").GetString());
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each row pairs file content with a phrase the error must contain. 4294967296 is two to the
    /// power 32, too large for an int. Doubled backslashes put a JSON escape into the file, so the
    /// lone surrogate appears only when the text is decoded. A repeated key is rejected outright,
    /// with neither value chosen.
    /// </summary>
    [Theory]
    [InlineData("{\"TotalCash\": 5", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("\"TotalCash\"", "expected a JSON object")]
    [InlineData("{\"TotalCash\": 1.5}", "not a 32-bit whole number")]
    [InlineData("{\"TotalCash\": 4294967296}", "not a 32-bit whole number")]
    [InlineData("{\"TotalCash\": {\"a\": 1}}", "an object")]
    [InlineData("{\"TotalCash\": [1]}", "an array")]
    [InlineData("{\"alltrucks\": true}", "true/false")]
    [InlineData("{\"alltrucks\": null}", "null")]
    [InlineData("{\"TotalCash\": 1, \"TotalCash\": 2}", "not valid JSON")]
    [InlineData("{\"TotalCash\": 1, \"DailyReward\": \"\\ud800\"}", "a key or text is not valid Unicode")]
    [InlineData("{\"\\udc00\": 1}", "a key or text is not valid Unicode")]
    public void An_unreadable_file_is_kept_aside_logged_and_the_last_good_copy_is_used(string corrupt, string reason)
    {
        // Two flushes are needed: the second moves the version with 100 into the backup and makes
        // 600 the main file. After the main file is spoiled, recovery therefore yields 100 and
        // knows nothing of lockwinter.
        var first = Open();
        first.SetInt("TotalCash", 100);
        first.Flush();
        first.SetInt("TotalCash", 600);
        first.SetString("lockwinter", "FalsButton");
        first.Flush();
        File.WriteAllText(SettingsPath, corrupt);

        var store = Open();

        Assert.Equal(100, store.GetInt("TotalCash"));
        Assert.False(store.HasKey("lockwinter"));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(SettingsPath, error.Text);
        Assert.Contains(reason, error.Text);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "saved-settings.corrupt-*.json"));
        Assert.Equal(corrupt, File.ReadAllText(aside));
        // The error must name the kept copy, so that someone reading the log can find it.
        Assert.Contains(Path.GetFileName(aside), error.Text);

        // Going on writes a good file again and leaves the bad one alone.
        store.SetInt("TotalCash", 150);
        store.Flush();
        Assert.Equal(150, Open().GetInt("TotalCash"));
        Assert.Equal(corrupt, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_the_file_it_is()
    {
        // A mark in front of good JSON must not send the file down the recovery path, hence no log
        // line and no copy set aside.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{\"TotalCash\": 1100, \"lockwinter\": \"FalsButton\"}"u8]);

        var store = Open();

        Assert.Equal(1100, store.GetInt("TotalCash"));
        Assert.Equal("FalsButton", store.GetString("lockwinter"));
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData(SettingsStore.FileName, 600)]
    [InlineData(SettingsStore.BackupFileName, 0)]
    public void A_file_that_cannot_be_opened_is_left_alone_and_nothing_is_saved_for_the_session(string blocked, int cash)
    {
        // Leaves 1100 in the main file and 600 in the backup, which explains the expected 600 when
        // the main file is blocked.
        var first = Open();
        first.SetInt("TotalCash", 600);
        first.Flush();
        first.SetInt("TotalCash", 1100);
        first.Flush();
        // Without a main file the store has to turn to the backup, which is the blocked one in
        // this row, so cash reads as 0.
        if (blocked == SettingsStore.BackupFileName) File.Delete(SettingsPath);
        var before = Directory.GetFiles(_dir.Path).ToDictionary(f => f, File.ReadAllText);
        var clock = new ManualClock();
        var blockedPath = _dir.File(blocked);

        // The fourth argument replaces how files are opened. It refuses one path and passes others
        // through, so the test does not depend on file permissions or on who runs it.
        var store = new SettingsStore(SettingsPath, _log, clock,
            p => p == blockedPath ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : SavedFile.OpenForRead(p));

        // The game goes on from the best copy it can read: the backup, or nothing.
        Assert.Equal(cash, store.GetInt("TotalCash"));
        Assert.NotNull(store.SavingBlockedReason);
        Assert.Contains(blockedPath, Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Text);
        store.SetInt("TotalCash", 5000);
        // Ten seconds is well past the save delay, so only the block can keep Tick from writing.
        clock.Advance(10);
        store.Tick();
        store.Flush();
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(5000, store.GetInt("TotalCash"));
        // Names and contents are both compared: no file may be changed, added or removed while
        // saving is blocked.
        Assert.Equal(before, Directory.GetFiles(_dir.Path).ToDictionary(f => f, File.ReadAllText));
    }

    [Fact]
    public void With_no_good_copy_left_both_bad_files_are_kept_aside_and_the_game_starts_empty()
    {
        // The main file is not JSON at all, while the backup is valid JSON of the wrong kind; both
        // must be rejected, with one error each.
        File.WriteAllText(SettingsPath, "{oops");
        File.WriteAllText(_dir.File(SettingsStore.BackupFileName), "[]");

        var store = Open();

        Assert.False(store.HasKey("TotalCash"));
        Assert.Single(Directory.GetFiles(_dir.Path, "saved-settings.corrupt-*.json"));
        Assert.Single(Directory.GetFiles(_dir.Path, "saved-settings.bak.corrupt-*.json"));
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));

        // A second bad start in the same second keeps both generations of bad files.
        File.WriteAllText(SettingsPath, "{again");
        Open();
        // The two copies of the main file need different names even if their time stamps are
        // equal, or the later one would replace the earlier.
        Assert.Equal(2, Directory.GetFiles(_dir.Path, "saved-settings.corrupt-*.json").Length);
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_leaves_the_old_file()
    {
        var store = Open();
        store.SetInt("TotalCash", 100);
        store.Flush();
        store.SetInt("TotalCash", 600);
        // The hook runs once the temporary file is written but before it takes the place of the
        // settings file. Its exception must escape Flush and not be handled as a failed write.
        store.BeforeReplace = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Flush);
        Assert.True(File.Exists(_dir.File(SettingsStore.TempFileName)));

        var next = Open();

        Assert.Equal(100, next.GetInt("TotalCash"));
        // Opening the store cleans up the leftover, and an interrupted save is not reported as an
        // error.
        Assert.False(File.Exists(_dir.File(SettingsStore.TempFileName)));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored_and_removed_even_when_no_settings_file_exists()
    {
        // The content is cut short and holds a telling amount, so any use of it would show up as a
        // key.
        File.WriteAllText(_dir.File(SettingsStore.TempFileName), "{\"TotalCash\": 99999");

        var store = Open();

        Assert.False(store.HasKey("TotalCash"));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_change_reaches_the_disk_about_a_second_later_through_the_frame_loop()
    {
        // The store takes its delay from this clock; the frame length passed to RunFrame does not
        // move it.
        var clock = new ManualClock();
        var store = Open(clock);
        var engine = new GameEngine(_log, store);

        store.SetInt("counter", 1);
        clock.Advance(0.5);
        engine.RunFrame(1f / 60f);
        Assert.False(File.Exists(SettingsPath));

        // Further writes do not push the write back.
        store.SetInt("counter", 2);
        // Now 1.1 s after the first change but only 0.6 s after the second, so the file appears
        // only if the wait counts from the first.
        clock.Advance(0.6);
        engine.RunFrame(1f / 60f);
        Assert.True(File.Exists(SettingsPath));
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Open().GetInt("counter"));

        // Writing the value already held is not a change.
        store.SetInt("counter", 2);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_write_that_fails_is_logged_once_keeps_the_values_and_succeeds_later()
    {
        // A regular file stands where the parent folder should be, so the folder cannot be created
        // and the write fails.
        var blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var clock = new ManualClock();
        var store = new SettingsStore(Path.Combine(blocker, SettingsStore.FileName), _log, clock);

        store.SetInt("TotalCash", 700);
        store.Flush();
        clock.Advance(5);
        store.Tick();

        // Still a single line after the Flush and the later Tick, so a lasting failure does not
        // fill the log.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Could not write saved settings"));
        Assert.Equal(700, store.GetInt("TotalCash"));
        Assert.True(store.HasUnsavedChanges);

        // Frees the name, so the store can create the folder itself when Tick tries again.
        File.Delete(blocker);
        clock.Advance(5);
        store.Tick();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(700, new SettingsStore(Path.Combine(blocker, SettingsStore.FileName), _log).GetInt("TotalCash"));
    }

    [Fact]
    public void Writes_from_worker_threads_during_flushes_all_land()
    {
        var store = Open();
        // ToArray matters: a lazy query would build new threads on each enumeration, and the loop
        // below would watch threads that were never started.
        var workers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                store.SetInt($"w{t}.{i}", i);
                store.SetString($"s{t}", i.ToString());
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        while (workers.Any(w => w.IsAlive)) store.Flush();
        // Picks up changes made after the last flush inside the loop, once all the workers have
        // ended.
        store.Flush();

        var again = Open();
        for (int t = 0; t < 4; t++)
        {
            Assert.Equal(1999, again.GetInt($"w{t}.1999"));
            Assert.Equal("1999", again.GetString($"s{t}"));
        }
        // Each worker leaves 2000 integer keys and one string key that it keeps overwriting, so
        // four of them make 8004.
        Assert.Equal(4 * 2001, again.Snapshot().Count);
    }
}
