namespace CargoHaul.Game.Levels;

/// <summary>The seven cargo kinds, in the order of the truck's cargo-holder children, and the kind each level carries.</summary>
public static class LevelCargo
{
    /// <summary>Cargo-holder child i carries kind All[i]; a stand is tagged with its kind's name.</summary>
    public static readonly IReadOnlyList<string> All = ["wood", "crate", "cement", "drum", "wheel", "block", "barrel"];

    // Index into All for levels 1..30.
    private static readonly int[] ByLevel =
    [
        0, 1, 2, 3, 4, 5, 1, 6, 0, 4,
        6, 5, 0, 3, 1, 3, 6, 5, 2, 4,
        1, 5, 6, 0, 6, 6, 5, 0, 1, 3,
    ];

    public static bool IsKnown(string name)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == name) return true;
        return false;
    }

    /// <summary>The cargo kind of level 1 to 30.</summary>
    public static string ForLevel(int level)
    {
        if (level < 1 || level > ByLevel.Length) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels run from 1 to 30.");
        return All[ByLevel[level - 1]];
    }
}
