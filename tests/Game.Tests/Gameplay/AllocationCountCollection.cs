namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// Tests that count the bytes their thread allocates over many frames. Beside other test classes, which fill and empty
/// the process's shared caches (the runtime's own among them) as they run, a count can take in a few kilobytes that
/// are theirs, so these run on their own, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
