using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>
/// A 25-minute session of the whole game without a window, played by script: from the menu into a level, fail it, restart,
/// finish it, go on to the next, back to the menu now and then. The game asks for every interstitial the design asks for;
/// the network's cap decides how many the player sees.
/// </summary>
public sealed class SessionPacingTests
{
    private const double SessionSeconds = 25 * 60;

    [Fact]
    public void A_25_minute_session_shows_no_more_interstitials_than_the_cap_allows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cargohaul-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, SettingsStore.FileName);
            File.WriteAllText(file, """{ "policy": 1 }""");
            var log = new Log { ToConsole = false };
            var engine = new GameEngine(log, new SettingsStore(file, log), new RecordingAppServices(log));
            GameBootstrap.Configure(engine, new GameOptions { Headless = true });
            var session = new Session(engine);
            session.Play();

            var cap = DeploymentSettings.Current.AdNetwork.InterstitialCap!;
            var shows = session.InterstitialsAt;
            int asked = session.Asked;
            // What the cap allows in the session (the last level may run past 25 minutes): none in the opening seconds, then one per gap.
            Assert.True(session.Length >= SessionSeconds);
            int allowed = 1 + (int)((session.Length - cap.NoneInFirstSeconds) / cap.MinSecondsBetween);
            Assert.InRange(shows.Count, 1, allowed);
            Assert.True(asked > 2 * shows.Count, $"the game asked for {asked} interstitials; the cap should have turned most away");
            Assert.True(shows[0] >= cap.NoneInFirstSeconds, $"first interstitial at {shows[0]:0.0} s");
            for (int i = 1; i < shows.Count; i++)
                Assert.True(shows[i] - shows[i - 1] >= cap.MinSecondsBetween, $"interstitials at {shows[i - 1]:0.0} s and {shows[i]:0.0} s");
            Assert.All(session.InterstitialsPerLevelGap, n => Assert.True(n <= 1, "two interstitials between one level and the next"));
            Assert.True(session.LevelsFinished >= 15, $"only {session.LevelsFinished} levels finished");
            Assert.Equal(asked - shows.Count, log.Lines.Count(l => l.Text.StartsWith("Interstitial ad request capped: no fill (", StringComparison.Ordinal)));
            Assert.Equal(0, log.Lines.Count(l => l.Text == "Interstitial ad is not ready yet."));
            // The figure for the closing note.
            Console.WriteLine($"{session.Length:0} s session: {asked} interstitials asked for, {shows.Count} shown at {string.Join(", ", shows.Select(s => $"{s:0} s"))}; {session.LevelsFinished} levels finished.");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class Session
    {
        private readonly GameEngine _engine;
        private readonly AdNetwork _network;
        private bool _wasShowing;

        public Session(GameEngine engine)
        {
            _engine = engine;
            _network = AdNetwork.Of(engine);
            engine.Scenes.SceneLoaded += s =>
            {
                if (s.Name == "GamePlay") InterstitialsPerLevelGap.Add(0);
            };
            InterstitialsPerLevelGap.Add(0);
        }

        public readonly List<double> InterstitialsAt = new();
        public readonly List<int> InterstitialsPerLevelGap = new();
        public int LevelsFinished;

        /// <summary>Interstitial requests the game made (shown or turned away).</summary>
        public int Asked => _engine.Log.Lines.Count(l => l.Text == "Showing interstitial ad." || l.Text.StartsWith("Interstitial ad request capped", StringComparison.Ordinal));

        private double Now => _engine.Time.UnscaledSeconds;

        /// <summary>Seconds the session ran.</summary>
        public double Length => Now;

        private void Frame()
        {
            _engine.RunFrame(HeadlessHost.FrameSeconds);
            bool showing = _network.StateOf(AdFormat.Interstitial) == "showing" && _engine.Suspended;
            if (showing && !_wasShowing)
            {
                InterstitialsAt.Add(Now);
                InterstitialsPerLevelGap[^1]++;
            }
            _wasShowing = showing;
        }

        private void Seconds(double seconds)
        {
            double until = Now + seconds;
            while (Now < until - 1e-6) Frame();
        }

        private void Until(Func<bool> done, double limitSeconds, string what)
        {
            double until = Now + limitSeconds;
            while (!done())
            {
                Assert.True(Now < until, $"{what} did not happen within {limitSeconds} s");
                Frame();
            }
        }

        public void Play()
        {
            Until(() => _engine.Scenes.ActiveScene.Name == "MainMenu", 10, "the menu");
            int level = 1;
            while (Now < SessionSeconds)
            {
                // Every third level is picked from the menu's level list, after the mode choice's advert break.
                if (_engine.Scenes.ActiveScene.Name == "MainMenu" || level % 3 == 1) FromMenu(level);
                PlayLevel(fail: true);
                var failed = GameManager.instance!;
                failed.OnClickRestart();
                Until(() => GameManager.instance is { IsDestroyed: false } gm && gm != failed, 10, "the restart");
                PlayLevel(fail: false);
                LevelsFinished++;
                if (level == 15) level = 1; else level++;
                GameManager.instance!.OnClickNext();
                Seconds(0.5);
            }
        }

        private void FromMenu(int level)
        {
            if (_engine.Scenes.ActiveScene.Name != "MainMenu")
            {
                GameManager.instance!.OnClickHome();
                Until(() => _engine.Scenes.ActiveScene.Name == "MainMenu", 10, "the menu");
            }
            Seconds(1);
            MenuManager.instance!.ShowLevelSelection();
            Seconds(0.5);
            LevelSelectionDemo.instance!.OnClickFirstMode();
            Seconds(3);
            var button = LevelSelectionDemo.instance!.levelsMODE1[level - 1];
            Assert.True(button.Interactable, $"level {level} is locked");
            button.Click();
            Until(() => _engine.Scenes.ActiveScene.Name == "GamePlay", 10, $"level {level}");
        }

        private void PlayLevel(bool fail)
        {
            Seconds(1);
            var gm = GameManager.instance!;
            gm.showGameplay();
            Seconds(fail ? 20 : 30);
            if (fail) gm.showLevelFailed();
            else gm.showlevelComplete();
            Seconds(6.5);
        }
    }
}
