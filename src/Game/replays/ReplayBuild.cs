using System.Reflection;

namespace CargoHaul.Game.Replays;

/// <summary>
/// The game build a replay names: the game's version and the identities of the compiled engine, kits and game.
/// A run replays exactly only on the code that recorded it, so any rebuild is another build.
/// </summary>
public static class ReplayBuild
{
    // The same for every engine of the process: the compiled assemblies do not change while it runs.
    private static readonly Lazy<string> Computed = new(Compute);

    public static string Id => Computed.Value;

    private static string Compute()
    {
        var game = typeof(ReplayBuild).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? game.GetName().Version?.ToString() ?? "0";
        int plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        ulong h = 14695981039346656037UL;
        foreach (var a in new[] { typeof(GameEngine).Assembly, typeof(Kits.Vehicles.TruckController).Assembly, game })
            foreach (var b in a.ManifestModule.ModuleVersionId.ToByteArray())
            {
                h ^= b;
                h *= 1099511628211UL;
            }
        return $"{version}-{h:x16}";
    }
}
