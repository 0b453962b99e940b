namespace CargoHaul.Game.Gameplay;

/// <summary>The seven cargo kinds, in the order of the truck's cargo-holder children.</summary>
public static class CargoKinds
{
    public static readonly string[] All = { "wood", "crate", "cement", "drum", "wheel", "block", "barrel" };

    /// <summary>The cargo-holder child for a stand's tag, or -1 when the tag is no cargo kind.</summary>
    public static int IndexOf(string tag) => Array.IndexOf(All, tag);

    /// <summary>Sets a cargo model of a truck on or off; skipped when the truck is gone or the tag names no kind.</summary>
    public static void SetCargo(GameObject? truck, string tag, bool on)
    {
        if (truck == null || truck.IsDestroyed || truck.ChildCount == 0) return;
        int i = IndexOf(tag);
        var holder = truck.GetChild(0);
        if (i >= 0 && i < holder.ChildCount) holder.GetChild(i).SetActive(on);
    }
}
