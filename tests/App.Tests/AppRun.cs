/*
 * Both Start overloads end in one AppRunner.Run call that writes to in-memory writers, whose text
 * is read into the record only once the run returns.
 */
namespace CargoHaul.App.Tests;

/// <summary>One in-process run of the app with its output captured.</summary>
public sealed record AppRun(int ExitCode, string Stdout, string Stderr)
{
    public static AppRun Start(string[] args, Func<string, string?>? getEnv = null) => Start(args, null, getEnv);

    internal static AppRun Start(string[] args, AppRunHooks? hooks, Func<string, string?>? getEnv = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppRunner.Run(args, stdout, stderr, getEnv, hooks);
        return new AppRun(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Blank lines are dropped, so a closing newline adds no entry: "a\n\nb\n" gives two.
    /// </summary>
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
