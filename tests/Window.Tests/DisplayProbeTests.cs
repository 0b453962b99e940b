/*
 * Checks that an unusable display is refused with a readable error before any frame runs, and that
 * the display used by this test run is accepted. The refusal tests point DISPLAY and
 * WAYLAND_DISPLAY at bad targets, start a host, inspect the exception and restore the variables in
 * a finally block. One test also listens on a socket that imitates a broken X server.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using CargoHaul.Engine;
using CargoHaul.Engine.Raylib;

namespace CargoHaul.Window.Tests;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters here because
/// environment variables belong to the whole process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":987", null, "no X server answers")]
    [InlineData("unix:986.0", null, "no X server answers")]
    public void Without_a_usable_display_the_window_refuses_with_a_clear_message_before_opening(string? display, string? wayland, string expected)
    {
        // Saved before the change, since later tests in the same process need the real display
        // back. A null value means the variable was unset and is restored as such.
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
            // Zero frames shows that the refusal came before the loop started.
            Assert.Equal(0, host.Stats.Frames);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }

    [Fact]
    public async Task A_display_that_takes_the_connection_and_hangs_up_is_refused_before_the_window_library_is_asked()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "abstract sockets are a Linux feature");
        // Something listens where an X server would but hangs up at once, as a resetting server does: the window
        // library would fall over inside its start-up and take the process with it.
        int number = 900 + Environment.ProcessId % 80;
        // The display number lies between 900 and 979, taken from the process id so that parallel
        // runs rarely collide: id 12345 gives 925. The range also stays clear of 986 and 987,
        // which the test above expects to be unanswered.
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading null character selects Linux's abstract socket namespace, so no file is
        // created or left behind.
        listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        listener.Listen(8);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        // Accepts and drops connections until the token is cancelled. Cancellation and socket
        // errors are its normal ways to end, so both are swallowed.
        var hangUp = Task.Run(async () =>
        {
            try
            {
                while (true) (await listener.AcceptAsync(stop.Token)).Dispose();
            }
            catch (OperationCanceledException) { }
            catch (SocketException) { }
        }, TestContext.Current.CancellationToken);
        var oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // The window library reads the process environment, which Environment.SetEnvironmentVariable leaves alone.
            SetBoth("DISPLAY", $":{number}");
            // Cleared so that only the X display set above is left to probe.
            SetBoth("WAYLAND_DISPLAY", null);
            Assert.Contains("no X server answers", DisplayProbe.Problem());
            var host = new WindowHost(new GameEngine(), new WindowOptions { Audio = false });
            var e = Assert.Throws<InvalidOperationException>(() => host.Run(1));
            Assert.Contains("no X server answers", e.Message);
            Assert.Equal(0, host.Stats.Frames);
        }
        finally
        {
            SetBoth("DISPLAY", oldDisplay);
            SetBoth("WAYLAND_DISPLAY", oldWayland);
            // The accept loop is stopped and awaited before the method ends and disposes the
            // listener; the five-second limit keeps a stuck loop from hanging the run.
            stop.Cancel();
            await hangUp.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        }
    }

    [Fact]
    public void The_display_of_this_test_run_is_usable()
    {
        WindowTests.RequireDisplay();
        Assert.Null(DisplayProbe.Problem());
    }

    /// <summary>
    /// Sets the variable both in .NET's view and in the native one, so managed and native readers
    /// agree. Null removes it, and the final 1 lets setenv replace an existing value.
    /// </summary>
    private static void SetBoth(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null) _ = unsetenv(name);
        else _ = setenv(name, value, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}
