namespace CargoHaul.Engine.Storage;

/// <summary>What stands at a path in the file system (symbolic links are followed).</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>An ordinary file: the only kind the game reads or replaces.</summary>
    Regular,

    Directory,

    /// <summary>A named pipe: opening one waits for a writer, so the game never opens it.</summary>
    Pipe,

    /// <summary>A character or block device, such as /dev/null.</summary>
    Device,

    Socket,
}
