using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace CargoHaul.Kits.Share;

/// <summary>
/// Puts text on the desktop clipboard through the system's own tool (wl-copy, xclip or xsel on Linux, pbcopy on macOS,
/// clip on Windows). The tool is started directly with an argument list and gets the text on its standard input;
/// no shell is involved.
/// </summary>
public sealed class ClipboardTool
{
    /// <summary>A tool and its arguments.</summary>
    public sealed record Command(string Path, IReadOnlyList<string> Arguments);

    /// <summary>Reads environment variables (PATH, DISPLAY, WAYLAND_DISPLAY); tests pass their own.</summary>
    public Func<string, string?> GetEnv { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>Starts a process (tests pass their own).</summary>
    internal Func<ProcessStartInfo, Process?> Start { get; init; } = Process.Start;

    /// <summary>Which platform's tools to look for; the running one by default.</summary>
    internal OSPlatform Platform { get; init; } = OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>Longest wait for the tool to take the text, milliseconds.</summary>
    internal int TimeoutMs { get; init; } = 3000;

    internal enum OSPlatform { Linux, OSX, Windows }

    /// <summary>The tool this desktop offers, or null when it has none.</summary>
    public Command? Find()
    {
        switch (Platform)
        {
            case OSPlatform.Windows:
                return OnPath("clip.exe") is { } clip ? new Command(clip, Array.Empty<string>()) : null;
            case OSPlatform.OSX:
                return OnPath("pbcopy") is { } pb ? new Command(pb, Array.Empty<string>()) : null;
        }
        if (!string.IsNullOrEmpty(GetEnv("WAYLAND_DISPLAY")) && OnPath("wl-copy") is { } wl)
            return new Command(wl, new[] { "--type", "text/plain;charset=utf-8" });
        if (!string.IsNullOrEmpty(GetEnv("DISPLAY")))
        {
            if (OnPath("xclip") is { } xclip) return new Command(xclip, new[] { "-selection", "clipboard", "-in" });
            if (OnPath("xsel") is { } xsel) return new Command(xsel, new[] { "--clipboard", "--input" });
        }
        return null;
    }

    private string? OnPath(string name)
    {
        var path = GetEnv("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate;
            try { candidate = System.IO.Path.Combine(dir, name); }
            catch (ArgumentException) { continue; }
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Copies <paramref name="text"/>; blocks until the tool took it (up to the timeout). Call it off the main thread.</summary>
    public ClipboardResult Copy(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var command = Find();
        if (command == null)
            return new ClipboardResult(false, false, Platform == OSPlatform.Linux
                ? "No clipboard tool found (install wl-copy, xclip or xsel): copy the text above by hand."
                : "No clipboard tool found: copy the text above by hand.");
        var info = new ProcessStartInfo(command.Path)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            // The X tools keep running to serve the clipboard; they must not hold the game's own output streams open.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        foreach (var a in command.Arguments) info.ArgumentList.Add(a);
        string tool = System.IO.Path.GetFileName(command.Path);
        try
        {
            using var process = Start(info);
            if (process == null) return new ClipboardResult(false, true, $"{tool} did not start.");
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            if (!process.WaitForExit(TimeoutMs))
            {
                try { process.Kill(); }
                catch (InvalidOperationException) { }
                return new ClipboardResult(false, true, $"{tool} did not take the text in time.");
            }
            return process.ExitCode == 0
                ? new ClipboardResult(true, true, "Copied to the clipboard.")
                : new ClipboardResult(false, true, $"{tool} failed (exit code {process.ExitCode}).");
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return new ClipboardResult(false, true, $"{tool} could not be run: {e.Message}");
        }
    }
}
