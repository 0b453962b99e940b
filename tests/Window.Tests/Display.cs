using CargoHaul.Engine.Raylib;

namespace CargoHaul.Window.Tests;

/// <summary>
/// Whether the window tests can open a window here. Without a display they are reported as skipped, so a
/// machine without one still passes; under CI (which sets <c>CI</c>) they must run, and a missing display fails them.
/// </summary>
public static class Display
{
    public const string SkipReason = "no display: install xvfb, or run under xvfb-run";

    private static readonly Lazy<string?> Probe = new(DisplayProbe.Problem);

    /// <summary>True when <c>CI</c> is set to anything but "false" or "0".</summary>
    public static bool UnderCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci &&
                                  !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    /// <summary>Skips the calling test when no display opens and CI is not set; fails it when CI is set.</summary>
    public static void Require()
    {
        var problem = Probe.Value;
        if (problem == null) return;
        if (UnderCi) Assert.Fail($"CI is set, so the window tests must run, but no window can open. {problem}");
        Assert.Skip(SkipReason);
    }
}
