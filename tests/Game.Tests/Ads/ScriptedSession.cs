using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>
/// The whole game without a window, with the privacy policy already accepted and the shipped advert pacing, played
/// by a script in game seconds. Notes each interstitial the moment it covers the game.
/// </summary>
internal sealed class ScriptedSession : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-session-" + Guid.NewGuid().ToString("N"));
    private readonly AdNetwork _network;
    private bool _wasShowing;

    public ScriptedSession()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(file, """{ "policy": 1 }""");
        Log = new Log { ToConsole = false };
        Engine = new GameEngine(Log, new SettingsStore(file, Log), new RecordingAppServices(Log));
        GameBootstrap.Configure(Engine, new GameOptions { Headless = true });
        _network = AdNetwork.Of(Engine);
    }

    public GameEngine Engine { get; }
    public Log Log { get; }

    /// <summary>Runs when an interstitial has just covered the game.</summary>
    public Action? InterstitialShown { get; set; }

    /// <summary>Seconds since the session began.</summary>
    public double Now => Engine.Time.UnscaledSeconds;

    /// <summary>Interstitial requests the game made (shown or turned away).</summary>
    public int Asked => Log.Lines.Count(l => l.Text == "Showing interstitial ad." || l.Text.StartsWith("Interstitial ad request capped", StringComparison.Ordinal));

    public bool InMenu => Engine.Scenes.ActiveScene.Name == "MainMenu";

    public void Frame()
    {
        Engine.RunFrame(HeadlessHost.FrameSeconds);
        bool showing = _network.StateOf(AdFormat.Interstitial) == "showing" && Engine.Suspended;
        if (showing && !_wasShowing) InterstitialShown?.Invoke();
        _wasShowing = showing;
    }

    public void Seconds(double seconds)
    {
        double until = Now + seconds;
        while (Now < until - 1e-6) Frame();
    }

    public void Until(Func<bool> done, double limitSeconds, string what)
    {
        double until = Now + limitSeconds;
        while (!done())
        {
            Assert.True(Now < until, $"{what} did not happen within {limitSeconds} s");
            Frame();
        }
    }

    /// <summary>From the menu's level list: the summer routes (an advert break), then <paramref name="level"/>.</summary>
    public void PickSummerLevel(int level)
    {
        MenuManager.instance!.ShowLevelSelection();
        Seconds(1);
        LevelSelectionDemo.instance!.OnClickFirstMode();
        Seconds(3);
        var button = LevelSelectionDemo.instance!.levelsMODE1[level - 1];
        Assert.True(button.Interactable, $"level {level} is locked");
        button.Click();
        Until(() => Engine.Scenes.ActiveScene.Name == "GamePlay" && GameManager.instance is { IsDestroyed: false }, 10, $"level {level}");
    }

    /// <summary>The failed panel's restart, up to the new level controller.</summary>
    public void Restart()
    {
        var failed = GameManager.instance!;
        failed.OnClickRestart();
        Until(() => GameManager.instance is { IsDestroyed: false } gm && gm != failed, 10, "the restart");
    }

    /// <summary>From a level to the main menu.</summary>
    public void Home()
    {
        GameManager.instance!.OnClickHome();
        Until(() => InMenu, 10, "the menu");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
