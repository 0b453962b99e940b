using System.Runtime.CompilerServices;

namespace CargoHaul.Engine.Replay;

/// <summary>
/// The physics library keeps its broad-phase pairs in a hash set hashed with <see cref="HashCode.Combine{T1, T2}"/>,
/// whose seed the runtime draws anew in every process. Pairs found in the same step then meet the solver in an
/// order that differs from one process to the next, and the last bits of the results with it: a run recorded in
/// one process would not replay exactly in another. Fixing the seed at start-up makes that order the same in
/// every process. It must run before anything hashes with <see cref="HashCode"/> (first thing in Main): a table
/// filled before the change could no longer find its entries.
/// </summary>
public static class FixedHashSeed
{
    /// <summary>The seed every process of the game uses.</summary>
    public const uint Seed = 0x5EED_CA60;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint SeedOf(HashCode _);

    /// <summary>Sets the process-wide seed; false (and nothing changed) when this runtime keeps it elsewhere.</summary>
    public static bool Apply()
    {
        try
        {
            SeedOf(default) = Seed;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }
}
