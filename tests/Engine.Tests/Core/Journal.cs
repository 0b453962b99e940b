using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.Engine.Tests.Core;

/// <summary>Reads back the steps that <see cref="Probe"/>s wrote into an engine's log, in order.</summary>
public static class Journal
{
    public const string Prefix = "@ ";

    public static List<string> Of(GameEngine engine)
    {
        var result = new List<string>();
        foreach (var (level, text) in engine.Log.Lines)
            if (level == LogLevel.Info && text.StartsWith(Prefix, StringComparison.Ordinal)) result.Add(text[Prefix.Length..]);
        return result;
    }

    /// <summary>The steps written after the first <paramref name="skip"/> ones, space-separated.</summary>
    public static string Since(GameEngine engine, int skip) => string.Join(" ", Of(engine).Skip(skip));

    public static string All(GameEngine engine) => Since(engine, 0);

    /// <summary>Steps of one object only, without its name, space-separated.</summary>
    public static string For(GameEngine engine, string name) =>
        string.Join(" ", Of(engine).Where(s => s.StartsWith(name + ".", StringComparison.Ordinal)).Select(s => s[(name.Length + 1)..]));

    public static int Count(GameEngine engine) => Of(engine).Count;
}
