/*
 * Checks that DataDirectory.ForXdg uses an absolute XDG path, falls back to .local/share under the
 * home folder when that path is null, empty or relative, and returns null when there is no home
 * folder either.
 */
namespace CargoHaul.App.Tests;

public sealed class DataDirectoryTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/CargoHaul")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/CargoHaul")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/CargoHaul")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/CargoHaul")]
    [InlineData(null, null, null)]
    public void On_free_desktops_the_data_directory_follows_xdg_data_home_then_the_home_folder(string? xdg, string? home, string? expected)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the XDG data directory rules are for Unix systems");

        Assert.Equal(expected, DataDirectory.ForXdg(xdg, home));
    }
}
