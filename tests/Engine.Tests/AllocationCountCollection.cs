namespace CargoHaul.Engine.Tests;

/// <summary>Tests that count the bytes their own thread allocates run on their own, after the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
