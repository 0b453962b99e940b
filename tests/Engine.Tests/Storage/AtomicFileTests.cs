/*
 * Checks how atomic writes and the file probe treat names already taken by a folder, a pipe or a
 * device. Make puts the obstacle in a temporary folder, AtomicFile.Write is tried against it, and
 * FileProbe.KindOf then tells what stands there without opening it. The obstacle may sit under the
 * target, the backup or the temporary name, and only the last of these may be replaced.
 */
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> NotFiles()
    {
        // The pipe row is added only where pipes can be made, so elsewhere the theories run with
        // the folder alone.
        var rows = new TheoryData<string> { "folder" };
        if (SpecialFiles.CanMakePipes) rows.Add("pipe");
        return rows;
    }

    private string Make(string kind)
    {
        // The kind doubles as the file name, and everything except "folder" becomes a pipe.
        var path = _dir.File(kind);
        if (kind == "folder") Directory.CreateDirectory(path);
        else SpecialFiles.MakePipe(path);
        return path;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_write_over_something_that_is_not_a_file_fails_and_leaves_it(string kind)
    {
        var target = Make(kind);
        var before = FileProbe.KindOf(target);

        var e = Assert.Throws<IOException>(() => AtomicFile.Write(target, "{}"u8));

        Assert.Contains("not a regular file", e.Message);
        Assert.Equal(before, FileProbe.KindOf(target));
        // A refused write must not leave its temporary file behind either.
        Assert.False(File.Exists(target + AtomicFile.TempSuffix));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_backup_name_taken_by_something_that_is_not_a_file_fails_the_write_before_anything_moves(string kind)
    {
        var target = _dir.File("s.json");
        File.WriteAllText(target, "old");
        var backup = Make(kind);

        Assert.Throws<IOException>(() => AtomicFile.Write(target, "new"u8, backup));

        // The old text still being in place shows that the backup name was checked before the
        // target was touched.
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Pipe, FileProbe.KindOf(backup));
    }

    [Fact]
    public void A_leftover_pipe_under_the_temporary_name_is_replaced_not_opened()
    {
        if (!SpecialFiles.CanMakePipes) return;
        var target = _dir.File("s.json");
        SpecialFiles.MakePipe(target + AtomicFile.TempSuffix);

        AtomicFile.Write(target, "new"u8);

        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal(FileKind.Missing, FileProbe.KindOf(target + AtomicFile.TempSuffix));
    }

    [Fact]
    public void The_probe_tells_files_folders_pipes_and_devices_apart()
    {
        File.WriteAllText(_dir.File("f"), "");
        Assert.Equal(FileKind.Regular, FileProbe.KindOf(_dir.File("f")));
        Assert.Equal(FileKind.Directory, FileProbe.KindOf(_dir.Path));
        Assert.Equal(FileKind.Missing, FileProbe.KindOf(_dir.File("none")));
        // A path that runs through a regular file counts as missing and does not raise an error.
        Assert.Equal(FileKind.Missing, FileProbe.KindOf(Path.Combine(_dir.File("f"), "under-a-file")));
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(FileKind.Device, FileProbe.KindOf("/dev/null"));
        Make("pipe");
        Assert.Equal(FileKind.Pipe, FileProbe.KindOf(_dir.File("pipe")));
    }
}
