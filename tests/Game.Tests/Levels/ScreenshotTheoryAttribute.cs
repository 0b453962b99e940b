namespace CargoHaul.Game.Tests.Levels;

/// <summary>
/// A test that opens a window and saves pictures: it runs only when CARGOHAUL_LEVEL_SHOTS names a folder for
/// the pictures and a display is available (for example under xvfb-run).
/// </summary>
public sealed class ScreenshotTheoryAttribute : TheoryAttribute
{
    public const string Variable = "CARGOHAUL_LEVEL_SHOTS";

    public ScreenshotTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"Set {Variable} to a folder and run under a display to take level pictures.";
    }
}
