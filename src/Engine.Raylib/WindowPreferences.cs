using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// The window's size, position and mode as the player left them: the "window" section of the desktop
/// preferences file. Other sections of that file are kept as they are when the window section is written.
/// </summary>
public sealed record WindowPreferences
{
    /// <summary>The member of the preferences file's object that holds these values.</summary>
    public const string Section = "window";

    /// <summary>Size of the window's inside in pixels when windowed.</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Desktop position of the window's inside when windowed; null when never placed.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    /// <summary>The mode the window was left in.</summary>
    public DisplayMode Mode { get; init; }
    /// <summary>The full-screen mode F11 switches to: borderless or exclusive.</summary>
    public DisplayMode FullScreenMode { get; init; } = DisplayMode.Borderless;
    /// <summary>The monitor mode of exclusive full screen; unset for the monitor's own size.</summary>
    public ScreenResolution Resolution { get; init; }

    // The saved names of the modes. "fullscreen" was the borderless mode before exclusive full screen came, so it keeps that meaning.
    private static string Name(DisplayMode m) => m switch
    {
        DisplayMode.Borderless => "fullscreen",
        DisplayMode.FullScreen => "exclusive",
        _ => "windowed",
    };

    private static DisplayMode ModeNamed(string? name) => name switch
    {
        "fullscreen" => DisplayMode.Borderless,
        "exclusive" => DisplayMode.FullScreen,
        _ => DisplayMode.Windowed,
    };

    /// <summary>
    /// The saved window, or null when the file or its window section is missing or unusable. A file that cannot
    /// be parsed is kept aside under a new name with one log line; one that cannot be opened is left alone.
    /// </summary>
    public static WindowPreferences? Load(string path, Log log)
    {
        var root = ReadRoot(path, log, moveAsideWhenBad: true);
        return FromSection(root?[Section] as JsonObject, path, log);
    }

    private static WindowPreferences? FromSection(JsonObject? w, string path, Log log)
    {
        if (w == null) return null;
        try
        {
            int width = w["width"]?.GetValue<int>() ?? 0, height = w["height"]?.GetValue<int>() ?? 0;
            if (width < 160 || height < 120 || width > 16384 || height > 16384)
            {
                log.Info($"{Path.GetFileName(path)}: window size {width}×{height} is not usable; the window opens at its default size.");
                return null;
            }
            int rw = w["resolutionWidth"]?.GetValue<int>() ?? 0, rh = w["resolutionHeight"]?.GetValue<int>() ?? 0;
            // A resolution the layout is not made for, or no monitor has, is the monitor's own size.
            var resolution = rw >= WindowOptions.MinimumWidth && rh >= WindowOptions.MinimumHeight && rw <= 16384 && rh <= 16384
                ? new ScreenResolution(rw, rh) : default;
            var mode = ModeNamed(w["mode"]?.GetValue<string>());
            return new WindowPreferences
            {
                Width = width,
                Height = height,
                X = w["x"]?.GetValue<int>(),
                Y = w["y"]?.GetValue<int>(),
                Mode = mode,
                FullScreenMode = mode != DisplayMode.Windowed ? mode : ModeNamed(w["fullScreenMode"]?.GetValue<string>()) == DisplayMode.FullScreen
                    ? DisplayMode.FullScreen : DisplayMode.Borderless,
                Resolution = resolution,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            log.Info($"{Path.GetFileName(path)}: the window section is not readable ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    private JsonObject ToSection()
    {
        var w = new JsonObject
        {
            ["width"] = Width,
            ["height"] = Height,
            ["mode"] = Name(Mode),
            ["fullScreenMode"] = Name(FullScreenMode == DisplayMode.FullScreen ? DisplayMode.FullScreen : DisplayMode.Borderless),
        };
        if (Resolution.IsSet)
        {
            w["resolutionWidth"] = Resolution.Width;
            w["resolutionHeight"] = Resolution.Height;
        }
        if (X is { } x) w["x"] = x;
        if (Y is { } y) w["y"] = y;
        return w;
    }

    /// <summary>
    /// The saved window from the game's preferences, or null when its section is missing or unusable. The game's
    /// store owns the file, so the window reads and writes its section through it and no write undoes another.
    /// </summary>
    public static WindowPreferences? Load(PreferencesStore prefs, Log log)
    {
        if (prefs.GetSection(Section) is not { ValueKind: JsonValueKind.Object } e) return null;
        return FromSection(JsonNode.Parse(e.GetRawText()) as JsonObject, prefs.FilePath ?? PreferencesStore.FileName, log);
    }

    /// <summary>Puts the window section into the game's preferences and saves them.</summary>
    public void Save(PreferencesStore prefs)
    {
        prefs.SetSection(Section, JsonSerializer.SerializeToElement(ToSection()));
        prefs.Save();
    }

    /// <summary>Writes the window section by atomic replace, keeping every other section of the file.</summary>
    public void Save(string path, Log log)
    {
        try
        {
            var root = File.Exists(path) ? ReadRoot(path, log, moveAsideWhenBad: false) : new JsonObject();
            // A file there that could not be read is not ours to overwrite.
            if (root == null) return;
            root[Section] = ToSection();
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the window's size and position to {path}: {e.Message}");
        }
    }

    private static JsonObject? ReadRoot(string path, Log log, bool moveAsideWhenBad)
    {
        string text;
        try
        {
            var kind = FileProbe.KindOf(path);
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular)
            {
                log.Info($"{path} is not a regular file; it is left alone and the window uses its defaults.");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"Could not open {path} ({e.Message}); the window uses its defaults.");
            return null;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject o) return o;
        }
        catch (JsonException) { }
        if (moveAsideWhenBad)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                log.Info($"{Path.GetFileName(path)} could not be read; kept as {Path.GetFileName(aside)}, defaults used.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Info($"{Path.GetFileName(path)} could not be read and could not be kept aside ({e.Message}); defaults used.");
            }
        }
        return null;
    }
}
