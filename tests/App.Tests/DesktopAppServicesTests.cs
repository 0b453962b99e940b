using System.Diagnostics;
using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.App.Tests;

public sealed class DesktopAppServicesTests
{
    [Theory]
    [InlineData("https://example.com/store/details?id=com.example.cargo", "https://example.com/store/details?id=com.example.cargo")]
    [InlineData("http://example.com/dev?name=a\"b", "http://example.com/dev?name=a%22b")]
    [InlineData("https://example.com/$(reboot);x", "https://example.com/$(reboot);x")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("", null)]
    [InlineData("store/details", null)]
    [InlineData("https://example.com/a b", null)]
    public void Web_addresses_go_to_the_desktop_opener_as_one_argument_and_anything_else_is_refused(string url, string? handedOver)
    {
        var log = new Log { ToConsole = false };
        var started = new List<ProcessStartInfo>();
        var app = new DesktopAppServices(log, info =>
        {
            started.Add(info);
            return null;
        });

        app.OpenUrl(url);

        if (handedOver == null)
        {
            Assert.Empty(started);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Refused to open"));
            return;
        }
        var info = Assert.Single(started);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(handedOver, info.FileName);
            return;
        }
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([handedOver], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_the_game_goes_on()
    {
        var log = new Log { ToConsole = false };
        var app = new DesktopAppServices(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        app.OpenUrl("https://example.com/");

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No such file or directory"));
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
    }
}
