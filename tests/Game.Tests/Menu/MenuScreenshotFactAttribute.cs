namespace CargoHaul.Game.Tests.Menu;

/// <summary>
/// A test that opens the menu in a window and saves pictures: it runs only when CARGOHAUL_MENU_SHOTS names a
/// folder for them and a display is available (for example under xvfb-run).
/// </summary>
public sealed class MenuScreenshotFactAttribute : FactAttribute
{
    public const string Variable = "CARGOHAUL_MENU_SHOTS";

    public MenuScreenshotFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"Set {Variable} to a folder and run under a display to take pictures of the menu.";
    }
}
