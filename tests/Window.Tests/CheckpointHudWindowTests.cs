using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Raylib;
using CargoHaul.Game;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.State;

namespace CargoHaul.Window.Tests;

/// <summary>The driving HUD in a window as the truck passes a checkpoint gate.</summary>
[Collection(WindowCollection.Name)]
public sealed class CheckpointHudWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-checkpoint-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Kept across scene loads; once the level is driving, counts checkpoint 2 of the level as passed.</summary>
    private sealed class PassCheckpoint : Behaviour
    {
        private int _frames;

        protected internal override void Update()
        {
            if (GameManager.instance is not { isGamePlay: true } gm || ++_frames < 60) return;
            var set = gm.RespawnPoints.GetChild(0);
            if (Checkpoint.lastPoint != set.GetChild(2)) Checkpoint.lastPoint = set.GetChild(2);
        }
    }

    [Fact]
    public void Passing_a_gate_shows_the_checkpoint_counter_under_the_top_bar()
    {
        Display.Require();
        var engine = new GameEngine();
        GameBootstrap.Configure(engine, new GameOptions { Level = 1, Autopilot = true });
        var keeper = new GameObject(engine, "PassCheckpoint");
        keeper.AddComponent<PassCheckpoint>();
        engine.Scenes.DontDestroyOnLoad(keeper);
        var path = Path.Combine(_dir, "checkpoint.png");
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false });
        // Stopped a few frames after the notice went up: its time on screen is game time, which a slow frame eats.
        int shown = 0;
        host.Run(900, () => GameManager.instance?.GetComponent<HudDisplay>()?.CurrentNotice is not null && ++shown >= 5);

        var hud = GameManager.instance!.GetComponent<HudDisplay>()!;
        Assert.Equal("Checkpoint 2 of 3", hud.CurrentNotice);
        var img = Screenshot.Load(path);
        // The banner's accent-coloured text (yellow: red and green well above blue) on its dark panel.
        Assert.True(img.Share(460, 105, 820, 150, (r, g, b) => r > 180 && g > 150 && b < 110) > 0.03, "no checkpoint text in the banner");
        Assert.True(img.Share(440, 102, 840, 152, (r, g, b) => r < 60 && g < 70 && b < 80) > 0.3, "no dark banner under the top bar");
    }
}
