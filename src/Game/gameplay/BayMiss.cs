namespace CargoHaul.Game.Gameplay;

/// <summary>How a truck standing in a stand's bay misses resting wholly inside it, as the driver is told.</summary>
public enum BayMiss
{
    /// <summary>Wholly inside: nothing to tell.</summary>
    None,

    /// <summary>The back of the truck is still over the bay's near line: pull forward.</summary>
    BackOut,

    /// <summary>The cab is past the bay's far line: back up.</summary>
    FrontOut,

    /// <summary>Along the bay it fits, but a side is over a side line: straighten up.</summary>
    Side,
}
