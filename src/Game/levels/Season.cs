namespace CargoHaul.Game.Levels;

/// <summary>The scenery of a level: summer for levels 1 to 15, winter for 16 to 30.</summary>
public enum Season
{
    Summer,
    Winter,
}
