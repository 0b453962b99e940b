using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>
/// An evening's play without a window, with the shipped pacing: twenty levels won, quick failures and restarts,
/// a slow failure, a pause, menu visits with a garage stop and a cash video. Every interstitial is written down with
/// what came just before it, and the session is judged the way a player at a desktop would judge it.
/// </summary>
public sealed class LongSessionAdvertTests(ITestOutputHelper output)
{
    [Fact]
    public void Twenty_levels_with_failures_restarts_and_menu_visits_see_adverts_seldom_and_never_back_to_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cargohaul-evening-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, SettingsStore.FileName);
            File.WriteAllText(file, """{ "policy": 1 }""");
            var log = new Log { ToConsole = false };
            var engine = new GameEngine(log, new SettingsStore(file, log), new RecordingAppServices(log));
            GameBootstrap.Configure(engine, new GameOptions { Headless = true });
            var evening = new Evening(engine);
            evening.Play();

            var cap = DeploymentSettings.Current.AdNetwork.InterstitialCap!;
            var shows = evening.Shows;
            foreach (var s in shows) output.WriteLine(s.ToString());
            output.WriteLine($"{evening.Now / 60:0.0} min, {evening.LevelsWon} levels won, {evening.Failures} failures, " +
                $"{evening.Restarts} restarts, {evening.MenuVisits} menu visits: {evening.Asked} interstitials asked for, " +
                $"{shows.Count} shown ({shows.Count(s => s.After == "failure")} after a failure, " +
                $"{shows.Count(s => s.After == "win")} after a win, {shows.Count(s => s.After == "menu break")} in a menu break); " +
                $"{evening.VideosWatched} cash videos watched, {evening.VideoCash} cash paid for them.");

            Assert.Equal(20, evening.LevelsWon);
            Assert.True(shows.Count >= 1, "the session saw no interstitial at all");
            // Not on the way to the first drive, nor in the first minutes of the evening.
            Assert.All(shows, s => Assert.True(s.LevelPlays > 0, $"{s}: before the first level"));
            Assert.True(shows[0].At >= cap.NoneInFirstSeconds, $"{shows[0]}: inside the opening {cap.NoneInFirstSeconds} s");
            for (int i = 1; i < shows.Count; i++)
            {
                Assert.True(shows[i].LevelPlays > shows[i - 1].LevelPlays, $"{shows[i - 1]} and {shows[i]}: no level between them");
                Assert.True(shows[i].At - shows[i - 1].At >= cap.MinSecondsBetween, $"{shows[i - 1]} and {shows[i]}: too close");
            }
            // A crash or a time-out goes straight to the retry: the advert waits for a win or a menu visit.
            Assert.DoesNotContain(shows, s => s.After == "failure");
            // At most one advert in every ten minutes of play on average: a desktop player should not feel herded.
            Assert.True(shows.Count <= 1 + (int)(evening.Now / 600), $"{shows.Count} interstitials in {evening.Now / 60:0} min");
            // A video watched to the end pays its advertised cash once, in the menu where it was offered.
            Assert.Equal(evening.VideosWatched * StoreEconomy.VideoReward, evening.VideoCash);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>One interstitial the player saw: when, after what, and how far into the evening's driving.</summary>
    private sealed record Show(double At, string After, int LevelPlays, double SinceLastShow)
    {
        public override string ToString() =>
            $"interstitial at {At / 60:0.0} min after a {After}, level play {LevelPlays}, {(double.IsInfinity(SinceLastShow) ? "the first" : $"{SinceLastShow:0} s after the last")}";
    }

    private sealed class Evening
    {
        private readonly GameEngine _engine;
        private readonly AdNetwork _network;
        private bool _wasShowing;
        private string _lastEvent = "start";

        public Evening(GameEngine engine)
        {
            _engine = engine;
            _network = AdNetwork.Of(engine);
        }

        public readonly List<Show> Shows = new();
        public int LevelsWon, Failures, Restarts, MenuVisits, LevelPlays, VideosWatched, VideoCash;

        public int Asked => _engine.Log.Lines.Count(l => l.Text == "Showing interstitial ad." || l.Text.StartsWith("Interstitial ad request capped", StringComparison.Ordinal));

        public double Now => _engine.Time.UnscaledSeconds;

        private int Cash => new Progress(_engine.Settings).Cash;

        private void Frame()
        {
            _engine.RunFrame(HeadlessHost.FrameSeconds);
            bool showing = _network.StateOf(AdFormat.Interstitial) == "showing" && _engine.Suspended;
            if (showing && !_wasShowing)
                Shows.Add(new Show(Now, _lastEvent, LevelPlays, Shows.Count == 0 ? double.PositiveInfinity : Now - Shows[^1].At));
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

        private bool InMenu => _engine.Scenes.ActiveScene.Name == "MainMenu";

        public void Play()
        {
            Until(() => InMenu, 10, "the menu");
            Seconds(4);
            int level = 1;
            for (int play = 1; play <= 20; play++)
            {
                if (play == 1 || play % 5 == 1) FromMenu(level, garage: play > 1);
                switch (play % 4)
                {
                    case 2:
                        // Two quick crashes in a row, each retried at once, then the win.
                        Drive(15, fail: true);
                        Restart();
                        Drive(25, fail: true);
                        Restart();
                        break;
                    case 3:
                        // Lost the load near the end of a long run.
                        Drive(150, fail: true);
                        Restart();
                        break;
                }
                if (play % 7 == 0) Pause(12);
                Drive(80 + 9 * (play % 5), fail: false);
                LevelsWon++;
                level = level == 15 ? 1 : level + 1;
                if (play % 5 == 0 && play < 20) Home();
                else if (play < 20)
                {
                    GameManager.instance!.OnClickNext();
                    Seconds(0.5);
                }
            }
        }

        private void FromMenu(int level, bool garage)
        {
            MenuVisits++;
            Until(() => InMenu && MenuManager.instance != null, 10, "the menu");
            Seconds(1.5);
            if (garage)
            {
                MenuManager.instance!.OnclickStore();
                Seconds(6);
                int before = Cash;
                MenuManager.instance.Rewardedvideoad();
                Seconds(0.2);
                Until(() => !_engine.Suspended, 60, "the cash video's end");
                Seconds(0.5);
                VideosWatched++;
                VideoCash += Cash - before;
                StoreManager.instance!.BackToMenu();
                Seconds(1);
            }
            MenuManager.instance!.ShowLevelSelection();
            Seconds(1);
            _lastEvent = "menu break";
            LevelSelectionDemo.instance!.OnClickFirstMode();
            Seconds(3);
            var button = LevelSelectionDemo.instance!.levelsMODE1[level - 1];
            Assert.True(button.Interactable, $"level {level} is locked");
            button.Click();
            Until(() => _engine.Scenes.ActiveScene.Name == "GamePlay" && GameManager.instance is { IsDestroyed: false }, 10, $"level {level}");
        }

        private void Drive(double seconds, bool fail)
        {
            LevelPlays++;
            Seconds(2);
            var gm = GameManager.instance!;
            gm.showGameplay();
            Seconds(seconds);
            _lastEvent = fail ? "failure" : "win";
            if (fail)
            {
                Failures++;
                gm.showLevelFailed();
            }
            else gm.showlevelComplete();
            Seconds(6.5);
            Until(() => !_engine.Suspended, 30, "the advert's end");
            // The player reads the panel before choosing.
            Seconds(2);
        }

        private void Pause(double seconds)
        {
            GameManager.instance!.OnClickPause();
            Seconds(seconds);
            GameManager.instance!.OnClickResume();
        }

        private void Restart()
        {
            Restarts++;
            var failed = GameManager.instance!;
            failed.OnClickRestart();
            Until(() => GameManager.instance is { IsDestroyed: false } gm && gm != failed, 10, "the restart");
        }

        private void Home()
        {
            GameManager.instance!.OnClickHome();
            Until(() => InMenu, 10, "the menu");
        }
    }
}
