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
        using var rig = new ScriptedSession();
        var session = new Session(rig);
        session.Play();

        var cap = DeploymentSettings.Current.AdNetwork.InterstitialCap!;
        var shows = session.InterstitialsAt;
        int asked = rig.Asked;
        // What the cap allows in the session (the last level may run past 25 minutes): none in the opening seconds, then one per gap.
        Assert.True(rig.Now >= SessionSeconds);
        int allowed = 1 + (int)((rig.Now - cap.NoneInFirstSeconds) / cap.MinSecondsBetween);
        Assert.InRange(shows.Count, 1, allowed);
        Assert.True(asked > 2 * shows.Count, $"the game asked for {asked} interstitials; the cap should have turned most away");
        Assert.True(shows[0] >= cap.NoneInFirstSeconds, $"first interstitial at {shows[0]:0.0} s");
        for (int i = 1; i < shows.Count; i++)
            Assert.True(shows[i] - shows[i - 1] >= cap.MinSecondsBetween, $"interstitials at {shows[i - 1]:0.0} s and {shows[i]:0.0} s");
        Assert.All(session.InterstitialsPerLevelGap, n => Assert.True(n <= 1, "two interstitials between one level and the next"));
        Assert.True(session.LevelsFinished >= 15, $"only {session.LevelsFinished} levels finished");
        Assert.Equal(asked - shows.Count, rig.Log.Lines.Count(l => l.Text.StartsWith("Interstitial ad request capped: no fill (", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Log.Lines.Count(l => l.Text == "Interstitial ad is not ready yet."));
        // The figure for the closing note.
        Console.WriteLine($"{rig.Now:0} s session: {asked} interstitials asked for, {shows.Count} shown at {string.Join(", ", shows.Select(s => $"{s:0} s"))}; {session.LevelsFinished} levels finished.");
    }

    private sealed class Session
    {
        private readonly ScriptedSession _rig;

        public Session(ScriptedSession rig)
        {
            _rig = rig;
            rig.Engine.Scenes.SceneLoaded += s =>
            {
                if (s.Name == "GamePlay") InterstitialsPerLevelGap.Add(0);
            };
            InterstitialsPerLevelGap.Add(0);
            rig.InterstitialShown = () =>
            {
                InterstitialsAt.Add(rig.Now);
                InterstitialsPerLevelGap[^1]++;
            };
        }

        public readonly List<double> InterstitialsAt = new();
        public readonly List<int> InterstitialsPerLevelGap = new();
        public int LevelsFinished;

        public void Play()
        {
            _rig.Until(() => _rig.InMenu, 10, "the menu");
            int level = 1;
            while (_rig.Now < SessionSeconds)
            {
                // Every third level is picked from the menu's level list, after the mode choice's advert break.
                if (_rig.InMenu || level % 3 == 1) FromMenu(level);
                PlayLevel(fail: true);
                _rig.Restart();
                PlayLevel(fail: false);
                LevelsFinished++;
                if (level == 15) level = 1; else level++;
                GameManager.instance!.OnClickNext();
                _rig.Seconds(0.5);
            }
        }

        private void FromMenu(int level)
        {
            if (!_rig.InMenu) _rig.Home();
            _rig.Seconds(1);
            _rig.PickSummerLevel(level);
        }

        private void PlayLevel(bool fail)
        {
            _rig.Seconds(1);
            var gm = GameManager.instance!;
            gm.showGameplay();
            _rig.Seconds(fail ? 20 : 30);
            if (fail) gm.showLevelFailed();
            else gm.showlevelComplete();
            _rig.Seconds(6.5);
        }
    }
}
