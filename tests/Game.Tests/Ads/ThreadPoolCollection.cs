namespace CargoHaul.Game.Tests.Ads;

/// <summary>
/// Tests that count frames while their callbacks wait for the process's thread pool. Beside the other test classes,
/// which keep pool threads busy running themselves, a queued callback can wait longer than the whole frame budget,
/// so these run on their own, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ThreadPoolCollection
{
    public const string Name = "Process thread pool";
}
