/*
 * Turns the argument array into an AppOptions in one pass from left to right, stopping at the
 * first mistake with a one-line error. Each argument must be a known option not seen before; flags
 * are noted at once, while the others take the next argument as their value and check it. Values
 * gather in locals, and rules between options are tested after the loop, so the order on the
 * command line does not matter. The options object the caller uses is built last, once everything
 * has passed.
 */
using System.Globalization;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Levels;

namespace CargoHaul.App;

/// <summary>Reads the command line into <see cref="AppOptions"/>; a bad one gives a one-line reason naming the option.</summary>
internal static class CommandLine
{
    public const int FirstLevel = 1;
    /// <summary>
    /// Follows the level count, while the usage text writes the range 1..30 by hand; keep the two
    /// in step.
    /// </summary>
    public const int LastLevel = LevelDefinition.Count;

    /// <summary>
    /// A new option needs a line here, a place in the list of known names in TryParse and a case in
    /// one of its switches; one that takes a value also needs an arm in ValueDescription.
    /// </summary>
    public const string Usage =
        """
        Usage: CargoHaul [options]

          --data-dir DIR     saved settings, logs and advert/consent state (default: the user's data directory)
          --headless         no window, no audio device; fixed 1/60 s frames as fast as the machine allows
          --level N          open the gameplay scene at level N (1..30), as if picked in the level list
          --autopilot        the built-in driver plays the level
          --driver KIND      who the built-in driver plays as: full (default) or human (a person's limits at the keyboard)
          --frames N         quit after N frames
          --until EVENT      quit when EVENT happens: complete, failed, menu
          --stats FILE       write a JSON summary at exit (frames, wall and game seconds, outcome, frame times, allocations)
          --screenshot FILE  save the last frame as PNG (window only)
          --replay FILE      play a recorded run (from the replays folder of the data directory) and report whether it matched
          --help             show this text

        Exit codes: 0 done, 1 the game could not run, 2 a bad command line.
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> is one line that names the option and the reason.</summary>
    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        // Gives the caller a non-null object on failure too; it holds defaults, not what was
        // parsed so far.
        options = new AppOptions();
        error = "";
        string? dataDir = null, stats = null, screenshot = null, replay = null;
        bool headless = false, autopilot = false, help = false;
        int? level = null;
        long? frames = null;
        var until = UntilEvent.None;
        var driver = CargoHaul.Game.Autopilot.AutopilotDriver.Full;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Values are consumed together with their option further down, so what lands here is a
            // stray word or a single-dash form such as -h.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument {Show(arg)}: options start with -- (see --help)";
                return false;
            }
            // Names must match exactly, including case: --Level and --level=3 are both unknown.
            // This test comes before a value is looked for, and it is why the switches below need
            // no default case for the option name.
            if (arg is not ("--data-dir" or "--headless" or "--level" or "--autopilot" or "--frames" or "--until"
                or "--driver" or "--stats" or "--screenshot" or "--replay" or "--help"))
            {
                error = $"unknown option {Show(arg)} (see --help)";
                return false;
            }
            // Repeats are refused rather than letting the last one win: --level 3 --level 5 is an
            // error.
            if (!seen.Add(arg))
            {
                error = $"{arg}: given more than once";
                return false;
            }
            // The continue moves the for loop on, so a flag never takes a value: in --headless 5
            // the 5 is then reported as an unexpected argument.
            switch (arg)
            {
                case "--headless": headless = true; continue;
                case "--autopilot": autopilot = true; continue;
                // Parsing goes on after --help, so a mistake elsewhere on the line still gives an
                // error instead of the usage text.
                case "--help": help = true; continue;
            }

            // A following option is not taken as the value: --stats --headless reports that
            // --stats needs one, instead of naming a file --headless. A single dash passes, so -5
            // reaches the option's own check.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg}: needs a value: {ValueDescription(arg)}";
                return false;
            }
            // Steps past the value, so the loop does not read it again as an argument.
            var value = args[++i];
            switch (arg)
            {
                case "--data-dir":
                    if (!TryPath(arg, value, out error)) return false;
                    dataDir = value;
                    break;
                case "--level":
                    // NumberStyles.None takes digits only, so +5, -5 and 5 with a space around it
                    // fail, as does a number too big for an int. 007 gives 7; 0 and 31 parse but
                    // fall outside the range.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < FirstLevel || n > LastLevel)
                    {
                        error = $"{arg}: {Show(value)} is not a level number from {FirstLevel} to {LastLevel}";
                        return false;
                    }
                    level = n;
                    break;
                case "--frames":
                    // Same digits-only reading, as a long. 0 parses but is refused; no limit is
                    // expressed by leaving the option out, which keeps frames null.
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f <= 0)
                    {
                        error = $"{arg}: {Show(value)} is not a whole number above 0";
                        return false;
                    }
                    frames = f;
                    break;
                case "--until":
                    until = value switch
                    {
                        "complete" => UntilEvent.Complete,
                        "failed" => UntilEvent.Failed,
                        "menu" => UntilEvent.Menu,
                        _ => UntilEvent.None,
                    };
                    // None doubles as the mark for an unmatched word, and that includes a
                    // different case such as Complete.
                    if (until == UntilEvent.None)
                    {
                        error = $"{arg}: {Show(value)} is not one of complete, failed, menu";
                        return false;
                    }
                    break;
                case "--driver":
                    switch (value)
                    {
                        case "full": driver = CargoHaul.Game.Autopilot.AutopilotDriver.Full; break;
                        case "human": driver = CargoHaul.Game.Autopilot.AutopilotDriver.Human; break;
                        // Full is both the default and a real choice, so an unknown word has to be
                        // refused here instead of being mapped to a value and tested afterwards.
                        default:
                            error = $"{arg}: {Show(value)} is not one of full, human";
                            return false;
                    }
                    break;
                case "--stats":
                    if (!TryFilePath(arg, value, out error)) return false;
                    stats = value;
                    break;
                case "--replay":
                    // Shares the checks of the files the run writes, so a name with no file behind
                    // it passes here.
                    if (!TryFilePath(arg, value, out error)) return false;
                    replay = value;
                    break;
                case "--screenshot":
                    if (!TryFilePath(arg, value, out error)) return false;
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"{arg}: {Show(value)} is not a .png file name";
                        return false;
                    }
                    screenshot = value;
                    break;
            }
        }

        // Asks whether the option was given, not what it holds: the driver is Full by default, so
        // its value cannot tell. Even --driver full is refused without --autopilot.
        if (seen.Contains("--driver") && !autopilot)
        {
            error = "--driver: chooses who the built-in driver plays as; it needs --autopilot";
            return false;
        }

        if (screenshot != null && headless)
        {
            error = "--screenshot: a screenshot needs a window; it cannot be taken with --headless";
            return false;
        }

        // With both given, the message names --level only.
        if (replay != null && (level != null || autopilot))
        {
            error = $"--replay: a replay plays its own level and driver; it cannot be combined with {(level != null ? "--level" : "--autopilot")}";
            return false;
        }

        // These properties can be set only while the object is created, hence the locals above.
        options = new AppOptions
        {
            ReplayPath = replay,
            DataDirectory = dataDir,
            Headless = headless,
            Level = level,
            Autopilot = autopilot,
            Driver = driver,
            Frames = frames,
            Until = until,
            StatsPath = stats,
            ScreenshotPath = screenshot,
            ShowHelp = help,
        };
        return true;
    }

    /// <summary>
    /// The last arm serves --screenshot; an option without an arm of its own would be described as
    /// a .png file name.
    /// </summary>
    private static string ValueDescription(string option) => option switch
    {
        "--data-dir" => "a folder",
        "--level" => $"a level number from {FirstLevel} to {LastLevel}",
        "--frames" => "a whole number above 0",
        "--until" => "one of complete, failed, menu",
        "--driver" => "one of full, human",
        "--stats" => "a file name",
        "--replay" => "a replay file",
        _ => "a .png file name",
    };

    /// <summary>A value quoted for the one-line message: control characters (a newline would split the line) are escaped.</summary>
    private static string Show(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length + 2).Append('\'');
        foreach (var ch in value)
        {
            if (char.IsControl(ch)) sb.Append($"\\u{(int)ch:x4}");
            else sb.Append(ch);
        }
        return sb.Append('\'').ToString();
    }

    /// <summary>
    /// Checks the text only and does not touch the disk. Clears error on success, since callers
    /// pass their own out parameter straight through.
    /// </summary>
    private static bool TryPath(string option, string value, out string error)
    {
        error = "";
        if (value.Length == 0 || value.Trim().Length == 0)
        {
            error = $"{option}: needs a value: {ValueDescription(option)}";
            return false;
        }
        // The set of invalid characters depends on the system; on Unix it is just the null
        // character.
        if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            error = $"{option}: {Show(value)} contains characters a path cannot hold";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Runs while parsing, so an unusable name is reported at once and not after the frames have
    /// been played.
    /// </summary>
    private static bool TryFilePath(string option, string value, out string error)
    {
        if (!TryPath(option, value, out error)) return false;
        // A trailing separator marks a folder even if none exists: out/ is refused either way. The
        // second test adds the backslash on Windows.
        if (Directory.Exists(value) || value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar))
        {
            error = $"{option}: {Show(value)} is a folder, not a file";
            return false;
        }
        // The file is replaced by a rename at the end: only a regular file or a new name may be replaced that way.
        var kind = FileProbe.KindOf(value);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            error = $"{option}: {Show(value)} is {FileProbe.Describe(kind)}, not a regular file; name a new file or an existing regular one";
            return false;
        }
        return true;
    }
}
