using System.Runtime.CompilerServices;

namespace CargoHaul.App.Tests;

/// <summary>A test of real file permissions: root opens a file whatever its permissions say, so it is skipped there.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Environment.IsPrivilegedProcess)
            Skip = "Runs as root, where a file without read permission still opens; the table's 'no read permission' row stands in through the open seam.";
    }
}
