namespace CargoHaul.Game.Levels;

/// <summary>The seven cargo kinds, in the order of the truck's cargo-holder children; a level's file names the kind it carries.</summary>
public static class LevelCargo
{
    /// <summary>Cargo-holder child i carries kind All[i]; a stand is tagged with its kind's name.</summary>
    public static readonly IReadOnlyList<string> All = ["wood", "crate", "cement", "drum", "wheel", "block", "barrel"];

    /// <summary>The cargo-holder child for a kind (a stand's tag), or -1 when it names no kind.</summary>
    public static int IndexOf(string kind)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == kind) return i;
        return -1;
    }

    /// <summary>Sets a cargo model of a truck on or off; skipped when the truck is gone or the tag names no kind.</summary>
    public static void SetCargo(GameObject? truck, string kind, bool on)
    {
        if (truck == null || truck.IsDestroyed || truck.ChildCount == 0) return;
        int i = IndexOf(kind);
        var holder = truck.GetChild(0);
        if (i >= 0 && i < holder.ChildCount) holder.GetChild(i).SetActive(on);
    }
}
