/*
 * Checks the menu's audio muting, typewriter text and share action by running each on a small
 * engine with no scene loaded. Each test builds its own engine, attaches the component under test
 * to a new object, sets its fields and settings, then advances frames by hand and reads the
 * result. Simulated time comes only from those frames, so the typewriter timings do not depend on
 * the machine's speed. Setup has to come before the first frame, because the assertions count from
 * it.
 */
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Share;

namespace CargoHaul.Game.Tests.Ads;

public sealed class MenuBehaviourTests
{
    /// <summary>
    /// Each frame advances a fixed sixtieth of a second, so sixty frames make one simulated second.
    /// </summary>
    private static void Step(GameEngine engine, int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The object's active state is set before the component is added, so an inactive source has
    /// never been active when the controller first runs.
    /// </summary>
    private static AudioSource Source(GameEngine engine, string name, bool active = true)
    {
        var go = new GameObject(engine, name);
        go.SetActive(active);
        var s = go.AddComponent<AudioSource>();
        s.Clip = new AudioClip(name, new float[4410]);
        return s;
    }

    /// <summary>
    /// Only the value 1 counts as on: a missing key, 0 and 2 all mute. Any slowed time mutes too,
    /// so at scale 0.5 both groups are silent although both switches are 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, true, true)]
    [InlineData(1, 0, 1f, false, true)]
    [InlineData(0, 1, 1f, true, false)]
    [InlineData(1, 1, 1f, false, false)]
    [InlineData(2, 1, 1f, true, false)]
    [InlineData(1, 1, 0.5f, true, true)]
    [InlineData(1, 1, 0.000001f, true, true)]
    public void The_audio_switches_and_the_time_scale_decide_what_is_muted(int? music, int? sound, float timeScale, bool musicMuted, bool othersMuted)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        // Null leaves the key unwritten, which tests the default and not a stored 0.
        if (music is { } m) engine.Settings.SetInt("IsMusicAuio", m);
        if (sound is { } s) engine.Settings.SetInt("IsSoundAuio", s);
        var bgm = Source(engine, "Music");
        var horn = Source(engine, "Horn");
        var engineNoise = Source(engine, "Engine");
        var parked = Source(engine, "Parked", active: false);
        // Starts muted so that a controller touching inactive sources would show up: in the rows
        // where the other sources play, it would clear this flag.
        parked.Mute = true;
        var controller = new GameObject(engine, "Audio").AddComponent<AudioController>();
        controller.BackGroundMusic = bgm;
        engine.Time.TimeScale = timeScale;
        Step(engine);
        Assert.Equal(musicMuted, bgm.Mute);
        Assert.Equal(othersMuted, horn.Mute);
        Assert.Equal(othersMuted, engineNoise.Mute);
        Assert.True(parked.Mute);
        // Four sources exist, but the controller's list holds three while one of them is inactive.
        Assert.Equal(3, controller.Audios.Count);

        // A source switched on during play follows the switches from the next frame on.
        parked.Mute = !othersMuted;
        // The flag now holds the opposite of the expected value, so the next check passes only if
        // the controller writes to this source.
        parked.GameObject.SetActive(true);
        Step(engine);
        Assert.Equal(othersMuted, parked.Mute);
    }

    [Fact]
    public void Pausing_mutes_everything_and_running_again_gives_the_sound_back()
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        engine.Settings.SetInt("IsMusicAuio", 1);
        engine.Settings.SetInt("IsSoundAuio", 1);
        var bgm = Source(engine, "Music");
        var horn = Source(engine, "Horn");
        new GameObject(engine, "Audio").AddComponent<AudioController>().BackGroundMusic = bgm;
        Step(engine);
        Assert.False(bgm.Mute || horn.Mute);
        // Nearly zero but not zero, and a single frame at this scale is enough for the controller
        // to mute.
        engine.Time.TimeScale = 0.000001f;
        Step(engine);
        Assert.True(bgm.Mute && horn.Mute);
        engine.Time.TimeScale = 1f;
        Step(engine);
        Assert.False(bgm.Mute || horn.Mute);
    }

    /// <summary>Runs a typewriter and returns each text change and log line with its time after the typewriter's first frame.</summary>
    private static (List<(double T, string Text)> Texts, List<(double T, string Line)> Lines) Type(params string[] entries)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var label = new GameObject(engine, "Tip").AddComponent<Text>();
        var typing = new GameObject(engine, "Typing").AddComponent<Auto_Typing>();
        typing.S = entries.ToList();
        typing.text1 = label;
        var texts = new List<(double, string)>();
        var lines = new List<(double, string)>();
        double start = -1;
        int seen = 0;
        // A starting value no entry uses, so even an empty first text is recorded as a change.
        string last = "\u0001";
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            engine.RunFrame(1f / 60f);
            // The clock is read after the first frame has run, so whatever that frame does is
            // stamped 0.
            if (start < 0) start = engine.Time.SecondsPrecise;
            double t = engine.Time.SecondsPrecise - start;
            if (label.Value != last) texts.Add((t, last = label.Value));
            var log = engine.Log.Lines;
            // The index carries over between frames, so each log line is stamped once, with the
            // frame in which it was first seen.
            for (; seen < log.Count; seen++) lines.Add((t, log[seen].Text));
        }
        Assert.Equal(entries.Length, typing.Max);
        return (texts, lines);
    }

    /// <summary>
    /// Allows up to one frame of lateness, since a wait can only end on a frame: 0.1 s passes from
    /// 0.1 to about 0.117.
    /// </summary>
    private static void At(double expected, double actual) =>
        Assert.InRange(actual, expected - 1e-6, expected + 1 / 60.0 + 1e-6);

    [Fact]
    public void The_typewriter_types_one_unit_every_tenth_of_a_second_and_holds_each_text_for_a_second()
    {
        // "a" comes at 0 and "ab" at 0.1; the inner loop ends one tenth later at 0.2, and the
        // one-second hold brings "c" at 1.2. Its loop ends at 1.3 and the last hold at 2.3.
        var (texts, lines) = Type("ab", "c");
        Assert.Equal(new[] { "a", "ab", "c" }, texts.Select(x => x.Text));
        At(0, texts[0].T);
        At(0.1, texts[1].T);
        At(1.2, texts[2].T);
        Assert.Equal(new[] { "called", "Inner loop terminated", "Inner loop terminated", "Outer loop terminated" }, lines.Select(l => l.Line));
        At(0, lines[0].T);
        At(0.2, lines[1].T);
        At(1.3, lines[2].T);
        At(2.3, lines[3].T);
    }

    [Fact]
    public void An_empty_entry_leaves_the_text_empty_for_a_second()
    {
        // With no characters to type there are no tenth-second steps, so "x" follows after the
        // hold alone, at 1.0.
        var (texts, lines) = Type("", "xy");
        Assert.Equal(new[] { "", "x", "xy" }, texts.Select(x => x.Text));
        At(0, texts[0].T);
        At(1.0, texts[1].T);
        // The first step runs before "called" is written: here it already ends the empty entry.
        Assert.Equal(new[] { "Inner loop terminated", "called" }, lines.Take(2).Select(l => l.Line));
        At(0, lines[0].T);
    }

    /// <summary>
    /// Blanks are replaced one by one: a double blank gives two codes, and leading or trailing
    /// blanks are kept, not trimmed.
    /// </summary>
    [Theory]
    [InlineData("Cargo Haul", "Cargo%20Haul")]
    [InlineData("two  blanks", "two%20%20blanks")]
    [InlineData(" edge ", "%20edge%20")]
    [InlineData("none", "none")]
    [InlineData("", "")]
    public void ReplaceSpace_turns_each_blank_into_percent_20(string input, string expected)
    {
        var engine = new GameEngine();
        var share = new GameObject(engine, "Share").AddComponent<SocialMedia_Sharing>();
        Assert.Equal(expected, share.ReplaceSpace(input));
    }

    [Fact]
    public async Task Sharing_sends_the_store_link_and_name_to_the_share_sheet()
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        KitRuntime.Of(engine).Dispatcher = new ManualDispatcher();
        var sheet = ShareSheet.Of(engine);
        // Hides every environment variable from the clipboard tool, so the outcome does not depend
        // on the desktop running the test.
        sheet.Clipboard = new ClipboardTool { GetEnv = _ => null };
        var share = new GameObject(engine, "Share").AddComponent<SocialMedia_Sharing>();
        share.AppstoreLink = "https://apps.cargohaul.example/store/apps/details?id=game";
        Step(engine);
        share.ShareOnAllAppsInstalled();
        Assert.True(sheet.IsShowing);
        Assert.Equal("Cargo Haul", sheet.Subject);
        Assert.Equal(share.AppstoreLink, sheet.Text);
        // The sheet is already showing while the copy is pending. The copy's task has to finish,
        // within ten seconds, and one more frame run before the status is read.
        await sheet.PendingCopy!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Step(engine);
        Assert.StartsWith("No clipboard tool found", sheet.Status);
    }
}
