/*
 * Plays the gameplay scene frame by frame and checks the driving HUD, pause, steering panel, chase
 * camera and pause offers. Tests open a level with Open, usually start driving with showGameplay,
 * then press buttons or call GameManager and let time pass with Step. Step counts frames of a
 * sixtieth of a second, so delays can be waited out even while the time scale is near zero. Saved
 * settings and preferences are put in place before the scene is configured, because the level
 * reads them as it starts.
 */
using CargoHaul.Kits.Vehicles;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The real gameplay scene, built by the game's own builders, driven through its HUD.</summary>
public sealed class GamePlaySceneTests
{
    private static GameEngine Open(int level, Action<GameEngine>? before = null)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        // Runs ahead of Configure so that saved values and the input source are already there when
        // the scene is built.
        before?.Invoke(engine);
        GameBootstrap.Configure(engine, new GameOptions { Level = level });
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    private static void Step(GameEngine e, float seconds)
    {
        // The cast drops any part of a frame: 5.5 seconds gives 330 frames, and anything under a
        // sixtieth gives none.
        for (int i = 0; i < (int)(seconds * 60); i++) e.RunFrame(1f / 60f);
    }

    [Fact]
    public void The_level_opens_on_its_description_and_drive_starts_the_clock()
    {
        var e = Open(2);
        var gm = GameManager.instance!;
        Assert.True(gm.levelDescriptionPanel.ActiveSelf);
        // Time is slowed almost to a stop behind the description, not set to zero; pressing Start
        // must bring it back to 1.
        Assert.Equal(0.000001f, e.Time.TimeScale);
        gm.levelDescriptionPanel.FindDescendant("Start")!.GetComponent<Button>()!.Click();
        Assert.True(gm.isGamePlay);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.Same(gm.PlayerCars.GetChild(0), gm.Player);
        // The truck's first child is the cargo holder, with one child for each entry of
        // LevelCargo.All. Other code picks a load by that index, so the counts must agree.
        Assert.Equal(LevelCargo.All.Count, gm.Player!.GetChild(0).ChildCount);
    }

    [Fact]
    public void The_engine_button_stops_and_restarts_the_engine_with_its_two_pictures()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        gm.showGameplay();
        var truck = TruckController.Current!;
        var picture = gm.EngineButton!.GameObject.GetComponent<Image>()!;
        gm.EngineButton.Click();
        Assert.False(truck.EngineRunning);
        Assert.Same(gm.EngineOnOff[1], picture.Sprite);
        gm.EngineButton.Click();
        // The second click only begins a start, so EngineStarting is what can be checked at once;
        // EngineRunning is checked after some frames.
        Assert.True(truck.EngineStarting);
        Assert.Same(gm.EngineOnOff[0], picture.Sprite);
        // This click lands while the engine is still starting and must not cancel it: 1.1 seconds
        // later the engine runs, and a second after that the starting phase is over.
        gm.EngineButton.Click();
        Step(e, 1.1f);
        Assert.True(truck.EngineRunning);
        Step(e, 1f);
        Assert.False(truck.EngineStarting);
    }

    [Fact]
    public void The_players_truck_turns_its_wheel_pictures_and_sounds_its_engine_as_it_drives()
    {
        var e = Open(1);
        GameManager.instance!.showGameplay();
        var truck = TruckController.Current!;
        Assert.NotNull(truck.GetComponent<TruckWheelVisuals>());
        var wheel = truck.Wheels[0].Visual!;
        var before = wheel.Transform.Rotation;
        truck.SetExternalInput(1f, 0f, 0f, 0f);
        Step(e, 2f);
        Assert.True(truck.Speed > 1f, $"{truck.Speed:F1} m/s");
        // The dot product of two unit quaternions is 1 or -1 for the same orientation, hence the
        // absolute value. Below 0.999 means the wheel stands more than about 5 degrees from where
        // it began.
        Assert.True(MathF.Abs(Quaternion.Dot(before, wheel.Transform.Rotation)) < 0.999f, "the wheel picture did not turn");
        Assert.True(truck.EngineAudio is { IsPlaying: true, Loop: true });
    }

    [Fact]
    public void The_pause_holds_the_truck_still_through_the_kit_and_resuming_lets_it_drive()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        gm.showGameplay();
        var truck = TruckController.Current!;
        gm.showPause();
        Assert.True(truck.IsHeldStill);
        // The hold works through a huge drag on the body. Resuming has to put the driving value of
        // 0.05 back, or the truck would stay stuck with its engine running.
        Assert.Equal(100000f, truck.Body!.Drag);
        // The pause panel appears only after a delay of five seconds of frames; 5.2 goes just past
        // it.
        Step(e, 5.2f);
        Assert.True(gm.PausePanel.ActiveSelf);
        gm.OnClickResume();
        Assert.False(truck.IsHeldStill);
        Assert.Equal(0.05f, truck.Body.Drag);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void A_steering_choice_closes_the_control_panel_and_resumes(int scheme, bool tilt, bool wheel)
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        gm.showGameplay();
        gm.OnClickControl();
        // The control panel slows time to a thousandth, so a choice that closed the panel without
        // restoring the scale would leave the level crawling.
        Assert.Equal(0.001f, e.Time.TimeScale);
        gm.controlPanel.FindDescendant("Scheme" + scheme)!.GetComponent<Button>()!.Click();
        Assert.False(gm.controlPanel.ActiveSelf);
        Assert.True(gm.GamePlayPanel.ActiveSelf);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.Equal((tilt, wheel), (VehicleSettings.useAccelerometerForSteering, VehicleSettings.useSteeringWheelForSteering));
        // The choice is also saved under the key that a later level reads at its start.
        Assert.Equal(scheme, e.Settings.GetInt("C_CONTROL"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_steering_panel_shows_the_chosen_scheme_and_keys_start_on_it(int scheme)
    {
        var input = new ScriptedInput();
        var e = Open(1, e =>
        {
            e.Settings.SetInt("C_CONTROL", scheme);
            e.Input.Source = input;
        });
        var gm = GameManager.instance!;
        gm.showGameplay();
        gm.OnClickControl();
        // The first arrow press must place the focus on the chosen scheme, not move on from it.
        // Schemes 0 and 2 are the two ends of the row, so a focus that always began at one end
        // would fail one of the cases.
        input.Tap(KeyCode.DownArrow);
        e.RunFrame(1f / 60f);
        e.RunFrame(1f / 60f);
        Assert.Equal("Scheme" + scheme, e.UI.Navigator.Focused?.Name);
        for (int i = 0; i < 3; i++)
        {
            var image = gm.controlPanel.FindDescendant("Scheme" + i)!.GetComponent<Image>()!;
            // Exactly one button may carry the main colour; the other two must have the secondary
            // one, so a highlight left on a former choice fails too.
            Assert.Equal(i == scheme ? CargoHaul.Game.Scenes.Ui.ButtonColor : CargoHaul.Game.Scenes.Ui.SecondaryButtonColor, image.Color);
        }
    }

    [Theory]
    [InlineData(MobileControlsVisibility.Auto)]
    [InlineData(MobileControlsVisibility.AlwaysOn)]
    [InlineData(MobileControlsVisibility.AlwaysOff)]
    public void A_level_shows_the_on_screen_controls_as_the_player_chose(MobileControlsVisibility chosen)
    {
        var e = Open(1, e => e.Preferences.Set(HudPreferences.TouchControls, (int)chosen));
        // Inactive objects are included in the search because the controls may be switched off, as
        // AlwaysOff asks.
        Assert.Equal(chosen, e.FindObjectOfType<MobileControls>(includeInactive: true)!.Visibility);
    }

    [Fact]
    public void The_pause_controls_page_switches_the_on_screen_controls_of_the_level_at_once()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        gm.showGameplay();
        gm.OnclickPause();
        gm.PausePanel.FindDescendant("Controls")!.GetComponent<Button>()!.Click();
        gm.PausePanel.FindDescendant("TouchControls")!.GetComponent<Button>()!.Click();
        // One press, with nothing saved beforehand, gives AlwaysOn. Both the live controls and the
        // stored preference are checked, since changing only one would be lost on the next level
        // or not seen in this one.
        Assert.Equal(MobileControlsVisibility.AlwaysOn, e.FindObjectOfType<MobileControls>(includeInactive: true)!.Visibility);
        Assert.Equal((int)MobileControlsVisibility.AlwaysOn, e.Preferences.Get(HudPreferences.TouchControls));
    }

    [Fact]
    public void A_saved_steering_wheel_scheme_starts_the_level_with_it()
    {
        Open(1, e => e.Settings.SetInt("C_CONTROL", 2));
        Assert.True(VehicleSettings.useSteeringWheelForSteering);
        Assert.False(VehicleSettings.useAccelerometerForSteering);
    }

    [Fact]
    public void The_chase_camera_stays_put_once_the_level_has_ended()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        gm.showGameplay();
        var truck = TruckController.Current!;
        truck.SetExternalInput(1f, 0f, 0f, 0f);
        Step(e, 3f);
        var cam = e.MainCamera!.Transform;
        gm.showLevelFailed();
        // Taken after the failure is shown, so only camera movement from then on counts. The truck
        // still has the speed of three seconds at full throttle.
        var before = cam.Position;
        Step(e, 2f);
        Assert.True(Vector3.Distance(truck.Transform.Position, before) > 5f);
        Assert.True(Vector3.Distance(before, cam.Position) < 0.01f, $"the camera moved from {before} to {cam.Position}");
    }

    [Fact]
    public void After_a_respawn_the_camera_follows_the_new_truck()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        gm.showGameplay();
        TruckController.Current!.SetExternalInput(1f, 0f, 0f, 0f);
        Step(e, 4f);
        // The old truck is removed first, so the camera's former target is gone by the time the
        // respawn makes a new one.
        e.Destroy(gm.Player!);
        gm.showLevelFailed();
        Step(e, 5.5f);
        gm.Respawnplayer();
        Step(e, 1.5f);
        // Current has to be read again here: the controller used before the respawn belonged to
        // the destroyed truck.
        var fresh = TruckController.Current!;
        var before = e.MainCamera!.Transform.Position;
        fresh.SetExternalInput(1f, 0f, 0f, 0f);
        Step(e, 4f);
        var cam = e.MainCamera!.Transform.Position;
        // The two checks work together: over 5 m of movement rules out a camera still frozen by
        // the failure, and ending within 25 m of the truck rules out one that moves but follows
        // something else.
        Assert.True(Vector3.Distance(before, cam) > 5f, "the camera should move again with the respawned truck");
        Assert.True(Vector3.Distance(cam, fresh.Transform.Position) < 25f, "the camera should be near the respawned truck");
    }

    /// <summary>
    /// The two amounts sit on either side of the price: 30,000 is just enough and leaves 0, while
    /// 29,999 is one short and must stay untouched.
    /// </summary>
    [Theory]
    [InlineData(30000, true)]
    [InlineData(29999, false)]
    public void The_pause_panels_all_levels_offer_buys_with_exact_cash_and_says_so_when_short(int cash, bool bought)
    {
        var e = Open(4, e => e.Settings.SetInt("TotalCash", cash));
        var gm = GameManager.instance!;
        gm.OnclickPause();
        var offer = gm.PausePanel.FindDescendant("Offer AllLevels")!;
        var noteText = gm.PausePanel.FindDescendant("OfferNote")!.GetComponent<Text>()!;
        // With enough cash this press only asks for confirmation. When cash is short it gives the
        // refusal straight away, so that case needs no second press.
        offer.GetComponent<Button>()!.Click();
        if (bought)
        {
            // One press names the price and what it buys, and spends nothing.
            Assert.Equal("Press again to pay 30,000 cash for every level of both seasons.", noteText.Value);
            Assert.Equal(cash, e.Settings.GetInt("TotalCash"));
            offer.GetComponent<Button>()!.Click();
        }
        var note = noteText.Value;
        Assert.Equal(bought, e.Settings.GetString("AllLevels") == "true");
        // A bought offer disappears from the panel; a refused one stays so it can be tried again
        // later.
        Assert.Equal(!bought, offer.ActiveSelf);
        Assert.Equal(bought ? 0 : cash, e.Settings.GetInt("TotalCash"));
        Assert.Contains(bought ? "Unlocked" : "Not enough cash", note);
    }

    [Theory]
    [InlineData("another offer")]
    [InlineData("the panel reopened")]
    public void A_pause_offer_pressed_once_buys_nothing_until_it_is_pressed_again(string between)
    {
        var e = Open(4, e => e.Settings.SetInt("TotalCash", 50000));
        var gm = GameManager.instance!;
        gm.OnclickPause();
        // The text after "Offer " is the same as the settings key that the purchase sets to
        // "true".
        Button Offer(string key) => gm.PausePanel.FindDescendant("Offer " + key)!.GetComponent<Button>()!;
        Offer("AllLevels").Click();
        if (between == "another offer") Offer("alltrucks").Click();
        else
        {
            // Closing and reopening the panel must clear both the note and the waiting question,
            // or a single press after a long drive could spend the cash.
            gm.OnClickResume();
            Step(e, 0.5f);
            gm.OnclickPause();
            Assert.Equal("", gm.PausePanel.FindDescendant("OfferNote")!.GetComponent<Text>()!.Value);
        }
        // The second press of the first offer only asks again: the first question was left unanswered.
        Offer("AllLevels").Click();
        // 50,000 covers the 30,000 price, so the unchanged total shows that a question was asked,
        // not that cash was short.
        Assert.Equal(50000, e.Settings.GetInt("TotalCash"));
        Assert.NotEqual("true", e.Settings.GetString("AllLevels"));
        Assert.NotEqual("true", e.Settings.GetString("alltrucks"));
        // Nothing came between this press and the previous one on the same offer, so it counts as
        // the answer and pays once.
        Offer("AllLevels").Click();
        Assert.Equal(50000 - StoreEconomy.AllLevelsPrice, e.Settings.GetInt("TotalCash"));
        Assert.Equal("true", e.Settings.GetString("AllLevels"));
    }
}
