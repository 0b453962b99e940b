using CargoHaul.Engine;
using CargoHaul.Engine.Raylib;

namespace CargoHaul.Window.Tests;

/// <summary>A window test with a preferences folder of its own, removed afterwards, and a host that keeps the window's placement there.</summary>
public abstract class OwnPreferencesTest : IDisposable
{
    protected OwnPreferencesTest(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), "cargohaul-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    protected string Dir { get; }

    protected string Prefs => Path.Combine(Dir, "preferences.json");

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected WindowHost Host(GameEngine engine) =>
        new(engine, new WindowOptions { VSync = false, Audio = false, FitToMonitor = true, PreferencesPath = Prefs });
}
