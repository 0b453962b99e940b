using CargoHaul.Engine;
using CargoHaul.Engine.Storage;

namespace CargoHaul.App;

/// <summary>Seams for tests of whole runs: where the content comes from, how saved files open, a look at the game at the end.</summary>
internal sealed class AppRunHooks
{
    /// <summary>The content folder (levels, deployment settings); the one next to the game when null.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Opens the saved-settings files for reading; stands in for a permission problem where the tests run as root.</summary>
    public SavedFile.Opener? OpenSavedFile { get; init; }

    /// <summary>Called once the frames have run and the settings were flushed, before the stats are written.</summary>
    public Action<GameEngine>? AtExit { get; init; }
}
