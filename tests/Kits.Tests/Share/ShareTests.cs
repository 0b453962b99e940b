using CargoHaul.Engine.Diagnostics;
using CargoHaul.Kits.Share;
using CargoHaul.Kits.Tests.Ads;

namespace CargoHaul.Kits.Tests.Share;

public sealed class ShareTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "share-tests-" + Guid.NewGuid().ToString("N"));

    public ShareTests() => Directory.CreateDirectory(_bin);

    public void Dispose() => Directory.Delete(_bin, recursive: true);

    private void Tool(string name, string script = "#!/bin/sh\nexit 0\n")
    {
        var path = Path.Combine(_bin, name);
        File.WriteAllText(path, script);
        // A script without the execute bit can't be started on Unix, while this call is
        // unsupported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// The PATH begins with a directory that doesn't exist, so the lookup has to get past a missing
    /// entry before it reaches the scripts. A null display or Wayland value stands for an unset
    /// variable.
    /// </summary>
    private ClipboardTool Linux(string? display, string? wayland) => new()
    {
        Platform = ClipboardTool.OSPlatform.Linux,
        GetEnv = name => name switch
        {
            "PATH" => "/nonexistent" + Path.PathSeparator + _bin,
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        },
    };

    [Theory]
    [InlineData("wl-copy,xclip", ":0", "wayland-0", "wl-copy --type text/plain;charset=utf-8")]
    [InlineData("xclip,xsel", ":0", null, "xclip -selection clipboard -in")]
    [InlineData("xsel", ":0", null, "xsel --clipboard --input")]
    [InlineData("xclip", ":0", "wayland-0", "xclip -selection clipboard -in")]
    [InlineData("xclip,xsel", null, null, null)]
    [InlineData("", ":0", null, null)]
    public void The_clipboard_tool_follows_the_session_and_what_is_installed(string installed, string? display, string? wayland, string? expected)
    {
        // Dropping empty entries lets the row with an empty list install nothing. With both
        // sessions set but just xclip present, the expected result falls back to xclip; with
        // neither set, installed tools don't count.
        foreach (var name in installed.Split(',', StringSplitOptions.RemoveEmptyEntries)) Tool(name);
        var command = Linux(display, wayland).Find();
        Assert.Equal(expected, command == null ? null : Path.GetFileName(command.Path) + " " + string.Join(" ", command.Arguments));
    }

    [Fact]
    public void The_text_goes_to_the_tool_on_its_input_and_never_through_a_shell()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the clipboard tools tried here are the Unix ones");
        // The script writes its arguments, one per line, and its standard input to two files
        // beside itself, so both channels can be compared exactly.
        Tool("xclip", "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$(dirname \"$0\")/args.txt\"\ncat > \"$(dirname \"$0\")/clip.txt\"\n");
        // If a shell ever parsed this text, the substitution would run and leave a file called
        // pwned; the accented letter checks the encoding too.
        const string text = "Get Cargo Haul: https://apps.example/details?id=a&b=$(touch pwned); echo `id` 'quoted' \u00e9";
        var result = Linux(":0", null).Copy(text);
        Assert.True(result.Copied, result.Message);
        Assert.Equal(text, File.ReadAllText(Path.Combine(_bin, "clip.txt")));
        Assert.Equal("-selection\nclipboard\n-in\n", File.ReadAllText(Path.Combine(_bin, "args.txt")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void A_failing_tool_is_reported_with_its_exit_code()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the clipboard tools tried here are the Unix ones");
        // Input is drained before the exit, so the failure comes from the exit code and not from a
        // broken pipe.
        Tool("xsel", "#!/bin/sh\ncat > /dev/null\nexit 3\n");
        var result = Linux(":0", null).Copy("link");
        Assert.False(result.Copied);
        Assert.True(result.ToolFound);
        Assert.Equal("xsel failed (exit code 3).", result.Message);
    }

    [Fact]
    public async Task A_send_of_text_opens_the_share_sheet_which_says_when_there_is_no_clipboard_tool()
    {
        var rig = new KitRig();
        var sheet = ShareSheet.Of(rig.Engine);
        sheet.Clipboard = new ClipboardTool { GetEnv = _ => null };
        var intent = new Intent().SetAction(Intent.ACTION_SEND).SetType("text/plain")
            .PutExtra(Intent.EXTRA_SUBJECT, "Cargo Haul").PutExtra(Intent.EXTRA_TEXT, "https://apps.example/details?id=game");
        Activity.Current(rig.Engine).StartActivity(intent);
        Assert.True(sheet.IsShowing);
        Assert.Equal("Cargo Haul", sheet.Subject);
        Assert.Equal("https://apps.example/details?id=game", sheet.Text);
        // The copy finishes asynchronously, so the test waits for it and then steps the engine
        // once before reading the status.
        await sheet.PendingCopy!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        rig.Step();
        Assert.StartsWith("No clipboard tool found", sheet.Status);
        Assert.False(rig.Engine.Suspended);
        rig.Click("Share sheet", "Done");
        Assert.False(sheet.IsShowing);
    }

    [Fact]
    public void An_intent_nothing_on_the_desktop_receives_is_logged_and_shows_nothing()
    {
        var rig = new KitRig();
        Activity.Current(rig.Engine).StartActivity(new Intent().SetAction("cargohaul.intent.action.VIEW").SetType("image/png"));
        Assert.False(ShareSheet.Of(rig.Engine).IsShowing);
        Assert.Contains(rig.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No app on this computer"));
    }
}
