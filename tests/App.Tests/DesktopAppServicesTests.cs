/*
 * Checks how DesktopAppServices hands a web address to the desktop's opener and what it does when
 * that fails. The constructor takes a function that starts the process, so the tests can record
 * the request, throw, or run a small shell command instead of opening a browser. Failures show up
 * in the log and through the OpenFailed event, and OpenUrl itself does not throw.
 */
using System.Diagnostics;
using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.App.Tests;

public sealed class DesktopAppServicesTests
{
    /// <summary>
    /// Only absolute http and https addresses are passed on. A quote is escaped to %22, while an
    /// address with a space is refused. Characters such as $( and ; pass unchanged, because the
    /// address is a single entry in ArgumentList and no shell reads it.
    /// </summary>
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
        // On Windows the address itself is the file name to start, so there is no argument list to
        // check.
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
        // Throws what Process.Start throws when the program does not exist. The test then shows
        // that the failure is logged and does not ask the game to quit.
        var app = new DesktopAppServices(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        app.OpenUrl("https://example.com/");

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No such file or directory"));
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
    }

    // The player is told (the game shows the address to copy) whenever no browser got the address.
    [Theory]
    [InlineData("javascript:alert(1)", "throws", "javascript:alert(1)")]
    [InlineData("https://example.com/a", "throws", "https://example.com/a")]
    [InlineData("https://example.com/a", "exits 3", "https://example.com/a")]
    [InlineData("https://example.com/a", "exits 0", null)]
    public void An_address_no_browser_opened_is_reported_with_the_address(string url, string opener, string? reported)
    {
        // The "exits" rows run sh, which Windows does not normally have.
        if (OperatingSystem.IsWindows() && opener.StartsWith("exits")) return;
        var log = new Log { ToConsole = false };
        // The exit code is the last character of the opener text, so "exits 3" runs exit 3, and
        // only codes of one digit can be written this way.
        var app = new DesktopAppServices(log, info => opener switch
        {
            "throws" => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"),
            // A stand-in opener that ends with the given code, as one that finds no browser does.
            _ => Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", "exit " + opener[^1] }, UseShellExecute = false }),
        });
        // A concurrent queue, because the event may be raised from another thread once the opener
        // process has ended.
        var failed = new System.Collections.Concurrent.ConcurrentQueue<string>();
        app.OpenFailed += failed.Enqueue;

        app.OpenUrl(url);

        // The report may arrive after OpenUrl has returned, so the test polls for it. It waits up
        // to 10 seconds for an expected report, and a full second when none is expected, to give a
        // wrong one time to appear.
        var wait = Stopwatch.StartNew();
        while (failed.IsEmpty && wait.Elapsed.TotalSeconds < (reported == null ? 1 : 10)) Thread.Sleep(10);
        if (reported == null) Assert.Empty(failed);
        else Assert.Equal([reported], failed);
    }
}
