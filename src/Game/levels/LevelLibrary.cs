using System.Buffers;
using System.Globalization;
using System.Text.Unicode;
using CargoHaul.Engine.Storage;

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
        var file = SavedFile.Read(path);
        switch (file.Status)
        {
            case SavedFileStatus.Missing:
                throw new LevelFormatException(name, null, $"the file is missing (looked for {path})");
            case SavedFileStatus.NotAFile:
                throw new LevelFormatException(name, null, $"{FileProbe.Describe(file.Kind)} stands where the file should be ({path})");
            case SavedFileStatus.CannotOpen:
                throw new LevelFormatException(name, null, $"the file cannot be read: {file.Problem}");
        }
        return Parse(DecodeText(file.Bytes, name), name);
    }

    /// <summary>The file's text; bytes that are not UTF-8 fail with their offset rather than turning into stand-in characters.</summary>
    private static string DecodeText(byte[] bytes, string name)
    {
        var chars = new char[bytes.Length];
        var status = Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
            throw new LevelFormatException(name, null, $"is not UTF-8 text: the bytes at offset {read} are not a UTF-8 character");
        return new string(chars, 0, written);
    }

    /// <summary>Reads and checks a level from its JSON text; <paramref name="fileName"/> is the name it goes by (levelNN.json).</summary>
    public static LevelDefinition Parse(string json, string fileName)
    {
        var def = LevelReader.Read(json, fileName);
        LevelValidator.Validate(def);
        return def;
    }
}
