using System.Runtime.CompilerServices;
using CargoHaul.Engine.Replay;

namespace CargoHaul.Game.Tests;

/// <summary>
/// The test program hashes with the same seed as the game, first thing when it starts: the physics library orders
/// its contact pairs by hash, so a level driven here then comes out exactly as in the game, in every test process.
/// </summary>
internal static class HashSeedSetup
{
    // The test assembly is the program that runs, so this runs before the test framework hashes anything.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void FixHashSeed() => FixedHashSeed.Apply();
}

public sealed class HashSeedSetupTests
{
    // The value HashCode.Combine(1, 2) takes under the game's seed, in any process; a random seed gives another.
    [Fact]
    public void This_test_program_hashes_with_the_games_seed() => Assert.Equal(-1896672640, HashCode.Combine(1, 2));
}
