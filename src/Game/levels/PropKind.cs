namespace CargoHaul.Game.Levels;

/// <summary>The scenery pieces a level file can place by hand.</summary>
public enum PropKind
{
    Tree,
    Pine,
    Rock,
    House,
    Fence,
    Snowbank,
    Barn,
    Sign,
}
