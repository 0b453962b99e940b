namespace CargoHaul.App;

/// <summary>Where the game keeps its data when --data-dir is not given.</summary>
internal static class DataDirectory
{
    public const string AppFolderName = "CargoHaul";

    /// <summary>The user's data directory for this machine's system, or null when it cannot be told (no home folder).</summary>
    public static string? Default(Func<string, string?> getEnv)
    {
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, AppFolderName);
        }
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support", AppFolderName);
        return ForXdg(getEnv("XDG_DATA_HOME"), home);
    }

    /// <summary>
    /// Linux and other free systems: $XDG_DATA_HOME/CargoHaul, else ~/.local/share/CargoHaul. A relative
    /// XDG_DATA_HOME is not valid and is passed over.
    /// </summary>
    public static string? ForXdg(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrEmpty(home)) return null;
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
