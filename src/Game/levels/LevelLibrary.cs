using System.Globalization;

namespace CargoHaul.Game.Levels;

/// <summary>Loads and checks the level files (content/levels/level01.json .. level30.json).</summary>
public static class LevelLibrary
{
    /// <summary>The folder under the content folder that holds the level files.</summary>
    public const string FolderName = "levels";

    /// <summary>The content folder next to the game: where the build copies content/**.</summary>
    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>"level07.json" for 7.</summary>
    public static string FileNameOf(int level) => $"level{level.ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>
    /// Loads all 30 levels from <paramref name="contentDir"/>/levels, in level order. Stops at the first missing or
    /// broken file with a <see cref="LevelFormatException"/> that names the file and the field.
    /// </summary>
    public static IReadOnlyList<LevelDefinition> LoadAll(string contentDir)
    {
        string dir = Path.Combine(contentDir, FolderName);
        if (!Directory.Exists(dir))
            throw new LevelFormatException(FolderName, null, $"the level folder is missing (looked for {dir})");
        var levels = new LevelDefinition[LevelDefinition.Count];
        for (int level = 1; level <= LevelDefinition.Count; level++)
            levels[level - 1] = Load(Path.Combine(dir, FileNameOf(level)));
        return levels;
    }

    /// <summary>Loads and checks one level file; its name must be levelNN.json with NN its level number.</summary>
    public static LevelDefinition Load(string path)
    {
        string name = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (FileNotFoundException ex)
        {
            throw new LevelFormatException(name, null, $"the file is missing (looked for {path})", ex);
        }
        catch (DirectoryNotFoundException ex)
        {
            throw new LevelFormatException(name, null, $"the file is missing (looked for {path})", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, null, $"the file cannot be read: {ex.Message}", ex);
        }
        return Parse(json, name);
    }

    /// <summary>Reads and checks a level from its JSON text; <paramref name="fileName"/> is the name it goes by (levelNN.json).</summary>
    public static LevelDefinition Parse(string json, string fileName)
    {
        var def = LevelReader.Read(json, fileName);
        LevelValidator.Validate(def);
        return def;
    }
}
