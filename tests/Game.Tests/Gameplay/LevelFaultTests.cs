/*
 * Plays the gameplay scene through situations where two things compete: offers already owned, a
 * finish against the clock, one panel over another, a truck lost and replaced. Open writes saved
 * settings first and then builds the level; Drive presses Start, and Step lets frames pass until
 * delayed panels have appeared. Some events are raised by calling a trigger handler or a
 * GameManager method directly, which fixes their moment exactly. Results are read from panel
 * states, HUD texts and the saved settings.
 */
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>What a player of the real gameplay scene runs into: sold-again offers, late wins, stuck panels, lost trucks.</summary>
public sealed class LevelFaultTests
{
    private static string Money(int amount) => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    private static GameEngine Open(int level, Action<SettingsStore>? saved = null, ScriptedInput? input = null)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        if (input != null) engine.Input.Source = input;
        // Saved values must be in place before Configure, which supplies first-use values, such as
        // 100 cash, for a player who has none and leaves these alone.
        saved?.Invoke(engine.Settings);
        GameBootstrap.Configure(engine, new GameOptions { Level = level });
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    private static void Step(GameEngine e, float seconds)
    {
        // Rounds up, so a wait is not cut short by a part frame: 0.01 seconds still runs one
        // frame.
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++) e.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Goes through the panel's own button, so the level starts by the same handler a player's
    /// press would reach.
    /// </summary>
    private static void Drive(GameManager gm) => gm.levelDescriptionPanel.FindDescendant("Start")!.GetComponent<Button>()!.Click();

    private static void OwnEverything(SettingsStore s)
    {
        s.SetString("AllLevels", "true");
        // "FalsButton" is the exact text that marks the winter roads as bought; the winter offer's
        // purchase stores the same string.
        s.SetString("lockwinter", "FalsButton");
        s.SetString("alltrucks", "true");
        s.SetInt("levels", 14);
        s.SetInt("levels2", 30);
        for (int i = 0; i < 5; i++) s.SetInt("PlayerLock" + i, 1);
    }

    /// <summary>A press and release of the pointer at a point of the screen, one frame each.</summary>
    private static void PressAt(GameEngine e, ScriptedInput input, Vector2 at)
    {
        // Down and up fall in separate frames so that the game can see both; done within one
        // frame, the press might never be noticed.
        input.PointerDown(at);
        e.RunFrame(1f / 60f);
        input.PointerUp();
        e.RunFrame(1f / 60f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Owned_unlocks_in_the_pause_panel_are_not_sold_again(bool ownedBeforeTheLevel)
    {
        var input = new ScriptedInput();
        var e = Open(4, s =>
        {
            s.SetInt("TotalCash", 50000);
            if (ownedBeforeTheLevel) OwnEverything(s);
        }, input);
        var gm = GameManager.instance!;
        Drive(gm);
        // Bought elsewhere while the level runs: the offers follow the saved keys when the panel opens.
        if (!ownedBeforeTheLevel) OwnEverything(e.Settings);
        input.Tap(KeyCode.Escape);
        // Escape opens the pause after its five-second delay, so 5.5 seconds is enough to find the
        // panel open.
        Step(e, 5.5f);
        Assert.True(gm.PausePanel.ActiveSelf);
        var offers = gm.PausePanel.FindDescendant("Offers")!;
        Assert.All(offers.Children, o => Assert.False(o.ActiveSelf, o.Name + " is still offered"));
        // Presses the places where the offers would be through the real pointer path. Calling
        // Click on a hidden button would skip the hit test, which is part of what must keep the
        // cash at 50,000.
        foreach (var offer in offers.Children)
            PressAt(e, input, offer.GetComponent<RectTransform>()!.GetRect().Center);
        Assert.Equal(50000, e.Settings.GetInt("TotalCash"));
    }

    [Fact]
    public void The_pause_panels_winter_offer_buys_the_winter_roads_at_its_shown_price()
    {
        // Enough for the winter roads but not for the 30,000 offer, so a mix-up between the two
        // could not go through.
        var e = Open(4, s => s.SetInt("TotalCash", 25000));
        var gm = GameManager.instance!;
        gm.OnclickPause();
        var offer = gm.PausePanel.FindDescendant("Offer lockwinter")!;
        string label = offer.GetComponentInChildren<Text>()!.Value;
        Assert.Contains(Money(StoreEconomy.WinterLockPrice), label);
        Assert.Contains("winter", label);
        offer.GetComponent<Button>()!.Click();
        // The second press confirms; the first only asks.
        offer.GetComponent<Button>()!.Click();
        Assert.Equal("FalsButton", e.Settings.GetString("lockwinter"));
        Assert.NotEqual("true", e.Settings.GetString("AllLevels"));
        Assert.Equal(25000 - StoreEconomy.WinterLockPrice, e.Settings.GetInt("TotalCash"));
    }

    [Fact]
    public void Reaching_the_finish_after_the_time_ran_out_is_no_win()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        Drive(gm);
        var timer = e.FindObjectOfType<TimerScript>()!;
        // Leaves one second on the clock, which the 1.5 seconds of frames below use up.
        timer.gametime = timer.coverdTime + 1f;
        Step(e, 1.5f);
        var truck = TruckController.Current!;
        // The truck is held at once, like on the other failure panels.
        Assert.True(truck.Body!.IsKinematic);
        Step(e, 5f);
        Assert.True(gm.levelFailedPanelForTimeEnd.ActiveSelf);

        var finish = e.FindObjectOfType<EndTrigger>()!;
        ((Behaviour)finish).OnTriggerEnter(truck.GameObject.GetComponent<Collider>()!);
        // A finish in time shows its panel within 7.2 seconds in the next test, so eight seconds
        // is long enough for a wrongly granted win to appear.
        Step(e, 8f);
        Assert.False(gm.levelCompletePanel.ActiveSelf);
        Assert.True(gm.levelFailedPanelForTimeEnd.ActiveSelf);
        // Still the first-use cash: a win would have added 500 and raised the saved level
        // progress.
        Assert.Equal(100, e.Settings.GetInt("TotalCash"));
        Assert.Equal(0, e.Settings.GetInt("levels"));
    }

    [Fact]
    public void The_finish_reached_in_time_stays_a_win_when_the_clock_runs_out_behind_it()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        Drive(gm);
        var truck = TruckController.Current!;
        ((Behaviour)e.FindObjectOfType<EndTrigger>()!).OnTriggerEnter(truck.GameObject.GetComponent<Collider>()!);
        Step(e, 1.2f);
        // Called directly while the win is already under way, to play a clock that runs out just
        // after the finish. Whichever outcome came first must stand.
        gm.LevelFailedOnTimeEnd();
        Step(e, 6f);
        Assert.True(gm.levelCompletePanel.ActiveSelf);
        Assert.False(gm.levelFailedPanelForTimeEnd.ActiveSelf);
        // 100 at first use plus the reward of 500, paid once.
        Assert.Equal(600, e.Settings.GetInt("TotalCash"));
    }

    [Fact]
    public void Escape_on_the_steering_panel_returns_to_driving_in_real_seconds()
    {
        var input = new ScriptedInput();
        var e = Open(1, input: input);
        var gm = GameManager.instance!;
        Drive(gm);
        gm.GamePlayPanel.FindDescendant("ControlButton")!.GetComponent<Button>()!.Click();
        Assert.True(gm.controlPanel.ActiveSelf);
        input.Tap(KeyCode.Escape);
        // Six seconds of frames, whatever the time scale: the pause's own delay is five.
        bool usable = false;
        for (int i = 0; i < 6 * 60; i++)
        {
            e.RunFrame(1f / 60f);
            // Checked in each frame, since an overlay that covers the buttons only for a moment
            // would be missed by a check at the end.
            Assert.False(gm.controlPanel.ActiveSelf && gm.loadingPanel.ActiveSelf, "the loading overlay covers the steering buttons");
            bool driving = gm.GamePlayPanel.ActiveSelf && !gm.loadingPanel.ActiveSelf && !gm.controlPanel.ActiveSelf && e.Time.TimeScale == 1f;
            bool paused = gm.PausePanel.ActiveSelf && !gm.loadingPanel.ActiveSelf;
            // Two outcomes are accepted: driving at full time scale with no panel over it, or the
            // pause panel free of the overlay. The loop stops at the first of them.
            if (driving || paused) { usable = true; break; }
        }
        Assert.True(usable, "Escape on the steering panel led nowhere usable");
    }

    [Fact]
    public void After_a_respawn_the_objective_follows_the_truck_driven()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        Drive(gm);
        var objective = gm.GamePlayPanel.FindDescendant("Objective")!.GetComponent<Text>()!;
        // Gives the HUD some frames to write the objective, which is checked before the truck is
        // lost so that the later text is known to be a change.
        Step(e, 0.2f);
        Assert.StartsWith("Stop in the loading bay", objective.Value);
        e.Destroy(e.FindWithTag("Player")!);
        gm.showLevelFailed();
        Step(e, 5.5f);
        gm.Respawnplayer();
        Step(e, 1.5f);
        // The respawned truck carries the level's cargo.
        Assert.StartsWith("Stop in the unloading bay to deliver the", objective.Value);
    }

    [Fact]
    public void Cargo_dropping_into_the_water_fails_the_level_and_says_why()
    {
        var e = Open(10);
        var gm = GameManager.instance!;
        Drive(gm);
        var truck = TruckController.Current!.GameObject;
        // The truck's first child holds one group per kind of cargo. The level's own group is
        // switched on by hand, which puts a load on the bed without a visit to the loading stand.
        var load = truck.GetChild(0).GetChild(Checkpoint.CargoIndexFor(10));
        load.SetActive(true);
        Step(e, 0.5f);
        // Takes the first object tagged "water" that has a trigger collider; the pattern also
        // passes over those with no collider.
        var water = e.FindAllWithTag("water").Select(w => w.GetComponent<Collider>()).First(c => c is { IsTrigger: true })!;
        var piece = load.GetChild(0);
        ((Behaviour)piece.GetComponent<CargoScript>()!).OnTriggerEnter(water);
        // The loss comes in two stages: the truck is removed within about two seconds, and the
        // failure panel with its reason follows within five more.
        Step(e, 2.2f);
        Assert.True(truck.IsDestroyed);
        Step(e, 5f);
        Assert.True(gm.levelFailedPanel.ActiveSelf);
        Assert.Contains("water", gm.levelFailedPanel.FindDescendant("Reason")!.GetComponent<Text>()!.Value);
    }

    // One panel's text at a time: the stand's "Loading cargo..." view and its messages give way to the time-end panel.
    [Fact]
    public void The_time_end_panel_is_not_covered_by_a_stand()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        Drive(gm);
        var stand = e.FindObjectOfType<OnStandtrigger>()!;
        var truck = TruckController.Current!.GameObject;
        // Stopped in the stand's bay, the truck starts the stand.
        var bay = stand.Transform;
        // Puts the truck 1.5 m below the trigger's origin, measured along the bay's own up
        // direction, and turned the same way. The velocity is cleared next because the stand
        // reacts to a stopped truck.
        truck.Transform.SetPositionAndRotation(bay.Position - bay.Up * 1.5f, bay.Rotation);
        truck.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        Step(e, 1.5f);
        // Makes sure the stand really is at work; otherwise the loop below would find no overlap
        // simply because there was no stand text.
        Assert.True(stand.FadeCamera!.ActiveSelf);
        gm.LevelFailedOnTimeEnd();
        // Sixteen seconds of frames cover both the panel's delay and what the stand would still
        // show, so a message that comes back late is caught as well.
        for (int i = 0; i < 16 * 60; i++)
        {
            e.RunFrame(1f / 60f);
            bool standText = stand.FadeCamera.ActiveSelf || gm.LoadingText.ActiveSelf || gm.LoadingText1.ActiveSelf || gm.Truckunloading.ActiveSelf;
            Assert.False(standText && (gm.loadingPanel.ActiveSelf || gm.levelFailedPanelForTimeEnd.ActiveSelf), $"two panels' texts at {i / 60f:0.0} s");
        }
        Assert.True(gm.levelFailedPanelForTimeEnd.ActiveSelf);
        Assert.True(truck.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_pause_closes_the_stand_message_instead_of_covering_it()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        Drive(gm);
        // Switched on by hand, so the pause meets an open stand message without a drive to the
        // bay.
        gm.LoadingText.SetActive(true);
        gm.showPause();
        Assert.False(gm.LoadingText.ActiveSelf && gm.loadingPanel.ActiveSelf);
        Step(e, 5.2f);
        Assert.True(gm.PausePanel.ActiveSelf);
        // The message must not return once the loading overlay has gone and the pause panel is up.
        Assert.False(gm.LoadingText.ActiveSelf);
    }

    [Fact]
    public void A_saved_truck_that_is_no_truck_falls_back_to_truck_0_and_says_so_once()
    {
        var e = Open(1, s => s.SetInt("SelectedPlayer", 9));
        var gm = GameManager.instance!;
        Assert.NotNull(TruckController.Current);
        Assert.Same(gm.PlayerCars.GetChild(0), e.FindWithTag("Player"));
        // The bad number is also replaced in the settings, so later readers such as the respawn
        // get a valid truck.
        Assert.Equal(0, e.Settings.GetInt("SelectedPlayer"));
        // Exactly one error line may mention the 9: none would hide the fallback, and several
        // would mean that each reader reports it anew.
        Assert.Single(e.Log.Lines, l => l.Level == CargoHaul.Engine.Diagnostics.LogLevel.Error && l.Text.Contains("9"));
        // The respawn copies the same truck.
        string name = e.FindWithTag("Player")!.Name;
        e.Destroy(e.FindWithTag("Player")!);
        gm.showLevelFailed();
        Step(e, 5.5f);
        gm.Respawnplayer();
        Step(e, 0.2f);
        Assert.NotNull(e.FindWithTag("Player"));
        Assert.Equal(name, e.FindWithTag("Player")!.Name);
    }

    [Fact]
    public void A_level_opened_from_the_command_line_starts_from_the_menus_first_use_state()
    {
        var e = Open(1);
        var s = e.Settings;
        Assert.Equal(100, s.GetInt("TotalCash"));
        Assert.Equal(1, s.GetInt("PlayerLock0"));
        // Only the presence of this key and those below is checked, not their values; the cash,
        // the first truck's lock and the selected truck are checked by value.
        Assert.True(s.HasKey("PlayerLock1"));
        Assert.Equal(0, s.GetInt("SelectedPlayer"));
        Assert.True(s.HasKey("music"));
        Assert.True(s.HasKey("isLevelSelection"));
        Assert.True(s.HasKey("levels") && s.HasKey("levels2"));
        // Completing the level adds 500 to the 100 that a new player starts with.
        GameManager.instance!.OnclickComplete();
        Assert.Equal(600, s.GetInt("TotalCash"));
    }

    /// <summary>
    /// The reward is 500 and the top of an int is 2,147,483,647. The first case would pass the top
    /// and wrap to a negative number if simply added; the second lands on it exactly, and the third
    /// is an ordinary sum.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 2_147_483_647)]
    [InlineData(2_147_483_147, 2_147_483_647)]
    [InlineData(1000, 1500)]
    public void The_level_reward_saturates_at_the_top_of_the_cash_range(int cash, int after)
    {
        var e = Open(1, s => s.SetInt("TotalCash", cash));
        GameManager.instance!.OnclickComplete();
        Assert.Equal(after, e.Settings.GetInt("TotalCash"));
    }
}
