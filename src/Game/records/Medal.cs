namespace CargoHaul.Game.Records;

/// <summary>What a finished run earns against the level's time limit.</summary>
public enum Medal
{
    /// <summary>Not finished.</summary>
    None,

    /// <summary>Finished inside the limit.</summary>
    Bronze,

    /// <summary>Finished using at most 80 % of the limit.</summary>
    Silver,

    /// <summary>Finished using at most 60 % of the limit.</summary>
    Gold,
}
