namespace CargoHaul.Game.Levels;

/// <summary>Which side of the road, seen while driving along the route, a stand's building stands on.</summary>
public enum StandSide
{
    Left,
    Right,
}
