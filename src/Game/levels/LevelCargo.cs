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

    /// <summary>The truck's cargo holder, its first child, with one cargo model per kind in <see cref="All"/>'s order;
    /// null when there is no truck or it has none.</summary>
    public static GameObject? Holder(GameObject? truck) => truck is { ChildCount: > 0 } ? truck.GetChild(0) : null;

    /// <summary>The truck's cargo model at a cargo-holder index, or null when there is none.</summary>
    public static GameObject? Model(GameObject? truck, int index) =>
        Holder(truck) is { } holder && index >= 0 && index < holder.ChildCount ? holder.GetChild(index) : null;

    /// <summary>True while any cargo model of the truck is switched on.</summary>
    public static bool IsCarrying(GameObject? truck)
    {
        if (Holder(truck) is not { } holder) return false;
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).ActiveSelf) return true;
        return false;
    }

    /// <summary>True while the truck's model of this kind is switched on.</summary>
    public static bool IsCarrying(GameObject? truck, string kind) => Model(truck, IndexOf(kind)) is { ActiveSelf: true };

    /// <summary>Sets a cargo model of a truck on or off; skipped when the truck is gone or the tag names no kind.</summary>
    public static void SetCargo(GameObject? truck, string kind, bool on)
    {
        if (truck is { IsDestroyed: false }) Model(truck, IndexOf(kind))?.SetActive(on);
    }
}
