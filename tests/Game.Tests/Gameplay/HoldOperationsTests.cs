namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The gameplay hold operations that no built button calls, kept for the controls to bind.</summary>
public sealed class HoldOperationsTests
{
    [Fact]
    public void Pause_game_freezes_the_truck_the_sound_and_the_clock_behind_the_loading_overlay()
    {
        var f = new LevelFixture().Open(1);
        var gm = f.Gm;
        gm.showGameplay();
        // The stand-in truck gets the driving kit, so the game finds it as the truck being driven.
        f.Truck.AddComponent<CargoHaul.Kits.Vehicles.TruckController>();
        f.Step();

        gm.pausegame();
        Assert.True(f.Truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(f.Engine.Audio.Paused);
        Assert.True(gm.loadingPanel.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Show_loading_shows_the_loading_overlay_only()
    {
        var f = new LevelFixture().Open(1);
        var gm = f.Gm;
        gm.showGameplay();
        float scale = f.Engine.Time.TimeScale;

        gm.showLoading();
        Assert.True(gm.loadingPanel.ActiveSelf);
        Assert.All(new[] { gm.GamePlayPanel, gm.PausePanel, gm.levelDescriptionPanel, gm.levelCompletePanel, gm.levelFailedPanel },
            p => Assert.False(p.ActiveSelf));
        Assert.Equal(scale, f.Engine.Time.TimeScale);
    }
}
