namespace CargoHaul.Game.Gameplay;

/// <summary>The gameplay scene's level-manager slot: it carries no data and reacts to nothing.</summary>
public sealed class um_LevelManager : Behaviour
{
}
