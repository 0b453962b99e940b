namespace CargoHaul.App;

/// <summary>The game event that ends a run started with --until.</summary>
public enum UntilEvent
{
    /// <summary>No --until: the run ends by --frames, by the player or by the game.</summary>
    None,

    /// <summary>The level was completed.</summary>
    Complete,

    /// <summary>The level was failed.</summary>
    Failed,

    /// <summary>The main menu was reached.</summary>
    Menu,
}
