namespace CargoHaul.App.Tests;

/// <summary>Whole runs of the app share the game's class-wide values, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppRunCollection
{
    public const string Name = "App runs";
}
