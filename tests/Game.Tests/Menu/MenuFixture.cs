using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Ads;
using CargoHaul.Game.Menu;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.Tests.Gameplay;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>
/// The main menu as the game builds it, at build index 1 on an engine of its own, with the advert facade of
/// the splash scene recording what is asked of it and a stand-in "GamePlay" scene at index 2.
/// The saved settings live in a data directory of the fixture's own, removed when it is disposed.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "cargohaul-menu-" + Guid.NewGuid().ToString("N"));
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();
    public readonly RecordingAd Interstitial = new(), Banner = new(), Rewarded = new();
    public readonly Log Log = new() { ToConsole = false };

    public MenuFixture(Action<SettingsStore>? saved = null)
    {
        AppStatics.Reset();
        Directory.CreateDirectory(DataDir);
        var store = new SettingsStore(Path.Combine(DataDir, SettingsStore.FileName), Log);
        saved?.Invoke(store);
        Engine = new GameEngine(Log, store, preferences: new PreferencesStore(Path.Combine(DataDir, PreferencesStore.FileName), Log))
        {
            CatchBehaviourExceptions = false,
        };
        Engine.Input.Source = Input;
        Engine.Scenes.Register(0, "Splash", _ =>
        {
            var h = new GameObject(Engine, "Ads").AddComponent<AdHandler>();
            h.InterstitialAd = Interstitial;
            h.BannerAd = Banner;
            h.RewardedAd = Rewarded;
        });
        Engine.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.Name, MainMenuScene.Build);
        Engine.Scenes.Register(2, "GamePlay", _ => new GameObject(Engine, "Stand-in level"));
    }

    /// <summary>Runs the splash for two frames, then opens the menu and runs its first frame (the load takes effect at the end of a frame).</summary>
    public MenuFixture Open(bool withAds = true)
    {
        if (withAds)
        {
            Engine.Scenes.LoadScene(0);
            Step(2);
        }
        Engine.Scenes.LoadScene(MainMenuScene.BuildIndex);
        Step(2);
        return this;
    }

    public MenuManager Menu => MenuManager.instance!;
    public StoreManager Store => StoreManager.instance!;
    public LevelSelectionDemo Selector => LevelSelectionDemo.instance!;
    public SettingsStore Saved => Engine.Settings;
    public RecordingAppServices App => (RecordingAppServices)Engine.App;
    public int Cash => Saved.GetInt("TotalCash");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>Frames for <paramref name="seconds"/> of game time at a time scale of 1.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Presses the back key for one frame and lets it go the next.</summary>
    public void Back()
    {
        Input.Tap(KeyCode.Escape);
        Step(2);
    }

    /// <summary>The button of a named object under <paramref name="root"/> (depth first).</summary>
    public static Button ButtonIn(GameObject root, string name) =>
        (root.Name == name ? root : root.FindDescendant(name))?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{name}' under {root.Name}.");

    /// <summary>The message the store's message panel shows, or null while it is hidden.</summary>
    public string? Message => Store._DialoguePanel is { ActiveSelf: true } p ? p.GetComponentInChildren<Text>()!.Value : null;

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
