using System.Net.Sockets;

namespace CargoHaul.Engine.Raylib;

/// <summary>Tells whether a desktop display can be reached before the window library is asked to open one
/// (it takes the process down when there is none).</summary>
public static class DisplayProbe
{
    /// <summary>Null when a display looks usable, else a one-line reason and what to do.</summary>
    public static string? Problem()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x) && string.IsNullOrWhiteSpace(wayland))
            return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with a desktop session, or under a virtual one: " +
                   "xvfb-run -a -s \"-screen 0 1280x720x24\" <command>; or run with --headless.";
        if (!string.IsNullOrWhiteSpace(x) && !LocalXServerAnswers(x))
            return $"No display: DISPLAY is '{x}' but no X server answers there. Start one (xvfb-run -a -s \"-screen 0 1280x720x24\" <command>) or run with --headless.";
        return null;
    }

    // Only local displays (":N", "unix:N") are checked; a remote one (host:N) is left to the window library.
    private static bool LocalXServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return true;
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, out int number) || number < 0) return false;
        var path = $"/tmp/.X11-unix/X{number}";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return CanConnect(path) || CanConnect("\0" + path);
    }

    // Connecting is not enough: a server that is resetting, or anything else listening there, takes the connection
    // and hangs up, and the window library then falls over inside its start-up. So send the X connection set-up
    // and wait for the first byte of an answer; any answer counts, refused for want of a cookie included.
    private static readonly byte[] SetupRequest = [(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    private static bool CanConnect(string socketPath)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            s.ReceiveTimeout = 3000;
            s.SendTimeout = 3000;
            s.Send(SetupRequest);
            Span<byte> answer = stackalloc byte[1];
            return s.Receive(answer) == 1;
        }
        catch (SocketException) { return false; }
        catch (ArgumentException) { return false; }
    }
}
