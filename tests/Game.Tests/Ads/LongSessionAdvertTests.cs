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
        using var rig = new ScriptedSession();
        var evening = new Evening(rig);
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

    /// <summary>One interstitial the player saw: when, after what, and how far into the evening's driving.</summary>
    private sealed record Show(double At, string After, int LevelPlays, double SinceLastShow)
    {
        public override string ToString() =>
            $"interstitial at {At / 60:0.0} min after a {After}, level play {LevelPlays}, {(double.IsInfinity(SinceLastShow) ? "the first" : $"{SinceLastShow:0} s after the last")}";
    }

    private sealed class Evening
    {
        private readonly ScriptedSession _rig;
        private readonly GameEngine _engine;
        private string _lastEvent = "start";

        public Evening(ScriptedSession rig)
        {
            _rig = rig;
            _engine = rig.Engine;
            rig.InterstitialShown = () =>
                Shows.Add(new Show(Now, _lastEvent, LevelPlays, Shows.Count == 0 ? double.PositiveInfinity : Now - Shows[^1].At));
        }

        public readonly List<Show> Shows = new();
        public int LevelsWon, Failures, Restarts, MenuVisits, LevelPlays, VideosWatched, VideoCash;

        public int Asked => _rig.Asked;

        public double Now => _rig.Now;

        private int Cash => new Progress(_engine.Settings).Cash;

        public void Play()
        {
            _rig.Until(() => _rig.InMenu, 10, "the menu");
            _rig.Seconds(4);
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
                if (play % 5 == 0 && play < 20) _rig.Home();
                else if (play < 20)
                {
                    GameManager.instance!.OnClickNext();
                    _rig.Seconds(0.5);
                }
            }
        }

        private void FromMenu(int level, bool garage)
        {
            MenuVisits++;
            _rig.Until(() => _rig.InMenu && MenuManager.instance != null, 10, "the menu");
            _rig.Seconds(1.5);
            if (garage)
            {
                MenuManager.instance!.OnclickStore();
                _rig.Seconds(6);
                int before = Cash;
                MenuManager.instance.Rewardedvideoad();
                _rig.Seconds(0.2);
                _rig.Until(() => !_engine.Suspended, 60, "the cash video's end");
                _rig.Seconds(0.5);
                VideosWatched++;
                VideoCash += Cash - before;
                StoreManager.instance!.BackToMenu();
                _rig.Seconds(1);
            }
            _lastEvent = "menu break";
            _rig.PickSummerLevel(level);
        }

        private void Drive(double seconds, bool fail)
        {
            LevelPlays++;
            _rig.Seconds(2);
            var gm = GameManager.instance!;
            gm.showGameplay();
            _rig.Seconds(seconds);
            _lastEvent = fail ? "failure" : "win";
            if (fail)
            {
                Failures++;
                gm.showLevelFailed();
            }
            else gm.showlevelComplete();
            _rig.Seconds(6.5);
            _rig.Until(() => !_engine.Suspended, 30, "the advert's end");
            // The player reads the panel before choosing.
            _rig.Seconds(2);
        }

        private void Pause(double seconds)
        {
            GameManager.instance!.OnClickPause();
            _rig.Seconds(seconds);
            GameManager.instance!.OnClickResume();
        }

        private void Restart()
        {
            Restarts++;
            _rig.Restart();
        }
    }
}
