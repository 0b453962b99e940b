using System.Diagnostics;
using System.Runtime.InteropServices;
using CargoHaul.Engine.Raylib;

namespace CargoHaul.Window.Tests;

/// <summary>
/// A virtual display of its own, of a given size, for a test whose window is larger than the desktop it runs on
/// (a wide 2560×1080 window on a 1280×720 virtual desktop). While it lives, the process's <c>DISPLAY</c> points at
/// it, so the next window opens there; disposing it puts <c>DISPLAY</c> back and stops the server.
/// The window tests run one at a time, so no other window sees the switch.
/// </summary>
internal sealed partial class VirtualScreen : IDisposable
{
    private const string Server = "Xvfb";
    private static readonly TimeSpan StartTime = TimeSpan.FromSeconds(15);

    private readonly Process _server;
    private readonly string? _previousDisplay;
    private bool _disposed;

    private VirtualScreen(Process server, string display, string? previousDisplay)
    {
        _server = server;
        Name = display;
        _previousDisplay = previousDisplay;
    }

    /// <summary>The display name the window opens on, like ":42".</summary>
    public string Name { get; }

    /// <summary>
    /// Starts a virtual display with a screen of <paramref name="width"/>×<paramref name="height"/> and points
    /// <c>DISPLAY</c> at it; null, with the reason, when no virtual display server is installed or it does not start.
    /// </summary>
    public static VirtualScreen? Start(int width, int height, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            problem = "a virtual display of a chosen size needs an X server (Linux or BSD)";
            return null;
        }
        if (FindOnPath(Server) is not { } path)
        {
            problem = $"no {Server} on PATH to start a {width}×{height} virtual display (install the xvfb package)";
            return null;
        }
        // The server runs under a small shell that holds this process's end of a pipe as its standard input:
        // when this process closes it, or ends in any way (a crash included), the shell stops the server, so no
        // display is left behind.
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("\"$0\" \"$@\" & server=$!; cat >/dev/null; kill \"$server\" 2>/dev/null; wait \"$server\"");
        info.ArgumentList.Add(path);
        // The server picks a free display number itself and writes it to the descriptor named: its standard output.
        // -noreset: a window closing must not reset the server under the next one.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-noreset", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        var server = Process.Start(info);
        if (server == null)
        {
            problem = $"{Server} did not start";
            return null;
        }
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();

        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTime) || !int.TryParse(line.Result, out int number))
        {
            Stop(server);
            lock (errors) problem = $"{Server} gave no display number: {errors.ToString().Trim()}";
            return null;
        }
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        var display = ":" + number;
        SetDisplay(display);
        var screen = new VirtualScreen(server, display, previous);
        var clock = Stopwatch.StartNew();
        string? notYet;
        while ((notYet = DisplayProbe.Problem()) != null && clock.Elapsed < StartTime && !server.HasExited) Thread.Sleep(50);
        if (notYet != null)
        {
            screen.Dispose();
            lock (errors) problem = $"the {width}×{height} virtual display {display} does not answer: {notYet} {errors.ToString().Trim()}";
            return null;
        }
        return screen;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SetDisplay(_previousDisplay);
        Stop(_server);
    }

    private static void Stop(Process server)
    {
        try
        {
            // End of its input: the shell stops the server and waits for it.
            server.StandardInput.Close();
            if (!server.WaitForExit(5000)) server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        catch (IOException) { }
        finally { server.Dispose(); }
    }

    // The window library reads the process's own environment, which the runtime's copy does not reach: set both.
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", display, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
