namespace CargoHaul.Engine.Rendering;

/// <summary>How the game's window sits on the desktop.</summary>
public enum DisplayMode
{
    /// <summary>A window with a frame, which the player can move and resize.</summary>
    Windowed = 0,
    /// <summary>A window without a frame over the whole monitor, at the desktop's own resolution: quick to switch.</summary>
    Borderless = 1,
    /// <summary>The monitor given to the game alone, at the resolution the player picked.</summary>
    FullScreen = 2,
}
