/*
 * Puts each address through the policy's own check and then through an app service that records
 * what it opens. The two must agree for every row: an accepted address is opened once, and a
 * refused one is not opened and leaves an error in the log.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;

namespace CargoHaul.Engine.Tests.Hosting;

public sealed class UrlPolicyTests
{
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/store/details?id=com.example.cargo&hl=en", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://example.com:8443/path#frag", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("example.com", false)]
    [InlineData("/store/details", false)]
    [InlineData("../store", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("https://example.com/\tx", false)]
    public void Only_absolute_http_and_https_addresses_without_spaces_pass(string? url, bool accepted)
    {
        Assert.Equal(accepted, UrlPolicy.IsWebAddress(url));

        var log = new Log { ToConsole = false };
        var app = new RecordingAppServices(log);
        // The null row is passed on purpose: OpenUrl has to refuse it with a log line and not
        // throw.
        app.OpenUrl(url!);
        Assert.Equal(accepted, app.OpenedUrls.Count == 1);
        // This works both ways, so an accepted address must not leave a refusal in the log.
        Assert.Equal(!accepted, log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Refused to open")));
    }
}
