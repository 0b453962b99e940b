namespace CargoHaul.Engine.Storage;

/// <summary>How an attempt to read a saved or content file went.</summary>
public enum SavedFileStatus
{
    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>The whole file was read; it may still not parse.</summary>
    Read,

    /// <summary>A folder, pipe, device or socket stands at the path; it was not opened.</summary>
    NotAFile,

    /// <summary>A file is there but could not be opened or read (permissions, a failing disk): it is not corrupt.</summary>
    CannotOpen,
}
