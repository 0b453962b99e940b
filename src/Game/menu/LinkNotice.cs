using System.Runtime.CompilerServices;
using CargoHaul.Kits.Share;

namespace CargoHaul.Game.Menu;

/// <summary>
/// When an address (the privacy policy, rate, more games) cannot be opened in a browser, the player sees so on
/// screen with the address, already copied to the clipboard where one is available, instead of nothing happening.
/// </summary>
public static class LinkNotice
{
    public const string Title = "Address not opened";
    public const string Subject = "No browser could open it here. Copy the address into one:";

    private static readonly ConditionalWeakTable<GameEngine, object> Attached = new();

    /// <summary>Listens to the engine's app services once per engine.</summary>
    public static void Attach(GameEngine engine)
    {
        if (Attached.TryGetValue(engine, out _)) return;
        Attached.Add(engine, engine);
        // The sheet itself moves to the main thread when told from the opener's thread.
        engine.App.OpenFailed += url => ShareSheet.Of(engine).Show(Subject, url, Title);
    }
}
