namespace CargoHaul.Window.Tests;

/// <summary>One window at a time: the window library keeps process-wide state.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
