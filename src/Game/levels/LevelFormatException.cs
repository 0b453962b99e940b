namespace CargoHaul.Game.Levels;

/// <summary>A level file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string fileName, string? field, string problem, Exception? inner = null)
        : base(field == null ? $"{fileName}: {problem}" : $"{fileName}: {field}: {problem}", inner)
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file's name without its folder, such as "level07.json".</summary>
    public string FileName { get; }

    /// <summary>The path of the faulty field, such as "loadingStand.at" or "route[3][2]"; null for faults of the whole file.</summary>
    public string? Field { get; }

    public string Problem { get; }
}
