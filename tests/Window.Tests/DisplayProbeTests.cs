using CargoHaul.Engine;
using CargoHaul.Engine.Raylib;

namespace CargoHaul.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":987", null, "no X server answers")]
    [InlineData("unix:986.0", null, "no X server answers")]
    public void Without_a_usable_display_the_window_refuses_with_a_clear_message_before_opening(string? display, string? wayland, string expected)
    {
        var oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            var engine = new GameEngine();
            var host = new WindowHost(engine, new WindowOptions { Audio = false });
            var e = Assert.Throws<InvalidOperationException>(() => host.Run(1));
            Assert.Contains(expected, e.Message);
            Assert.Contains("xvfb-run", e.Message);
            Assert.Equal(0, host.Stats.Frames);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }

    [Fact]
    public void The_display_of_this_test_run_is_usable()
    {
        WindowTests.RequireDisplay();
        Assert.Null(DisplayProbe.Problem());
    }
}
