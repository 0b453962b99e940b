namespace CargoHaul.Game.State;

/// <summary>
/// The level selector of the main menu. Its record outlives the menu scene: <see cref="CurrentLevel"/> is the
/// level the gameplay scene plays, and Next raises it without passing through the menu.
/// </summary>
public sealed class LevelSelectionDemo : Behaviour
{
    public static LevelSelectionDemo? instance;

    /// <summary>Number of the level to play, 1 to 30: 1 to 15 summer, 16 to 30 winter.</summary>
    public int CurrentLevel = 1;

    protected override void Awake() => instance = this;
}
