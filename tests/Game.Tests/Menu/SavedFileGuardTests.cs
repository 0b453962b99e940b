using System.Text;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>
/// The saved file, byte for byte, after a scripted menu visit and after each purchase and reward: players' files
/// written by earlier builds must read the same, and a new build must write what an earlier one would have.
/// The expected bytes live in Fixtures/saved-file-flow.txt, one section per step; a level's saved changes, key by key
/// in the order they were first written, in Fixtures/saved-level-flow.txt.
/// </summary>
public sealed class SavedFileGuardTests
{
    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "Menu", "Fixtures");

    /// <summary>Runs the flow and writes the file after every step into one text, a "## step" line before each file.</summary>
    private static string RunFlow(List<IReadOnlyDictionary<string, object>> states)
    {
        var text = new StringBuilder();
        using var f = new MenuFixture();
        void Record(string step)
        {
            f.Saved.Flush();
            states.Add(f.Saved.Snapshot());
            var bytes = File.ReadAllBytes(Path.Combine(f.DataDir, SettingsStore.FileName));
            text.Append("## ").Append(step).Append('\n').Append(Encoding.UTF8.GetString(bytes)).Append('\n');
        }

        f.Open();
        Record("fresh menu");
        f.Menu.OnclickStore();
        f.Step();
        f.Store.Next();
        f.Store.Buy();
        f.Step();
        Record("truck 1 short of cash");
        f.Store.DailyReward();
        Record("daily reward");
        f.Store.RewardForWatchVideo();
        Record("video reward");
        f.Store.watchvideoreward();
        Record("menu rewarded video");
        f.Store.RewardForWatchVideo2();
        Record("level video reward");
        f.Saved.SetInt("TotalCash", 200_000);
        f.Step();
        f.Store.Buy();
        f.Step();
        Record("truck 1 bought");
        f.Store.Buy();
        f.Step();
        Record("truck 1 selected");
        f.Store.UnLock1st2Trucks();
        f.Step();
        Record("first two trucks");
        f.Store.UnlockAllTruck();
        f.Seconds(3f);
        Record("all trucks");
        f.Store.UnLocklast2Trucks();
        f.Step();
        Record("last two trucks, sold out");
        f.Store.UnLockWinterlock();
        f.Step();
        Record("winter lock");
        f.Store.UnLockSummerMode();
        f.Seconds(3f);
        Record("summer mode");
        f.Store.UnLockAllLevels();
        f.Seconds(4f);
        Record("all levels");
        f.Store.UnLockWinterMode();
        f.Seconds(3f);
        Record("winter mode, sold out");
        f.Menu.music();
        f.Step();
        Record("music off");
        f.Menu.ChangeController(2);
        f.Step();
        Record("control scheme");
        f.Menu.ShowLevelSelection();
        f.Step();
        f.Selector.OnClickSecondMode();
        f.Step();
        f.Selector.OnClickLevel(3);
        f.Seconds(5f);
        Record("winter level picked");
        return text.ToString().Replace("\r\n", "\n");
    }

    /// <summary>A level played from the menu, finished, and the level panels' store offers, in the same form.</summary>
    private static string RunLevelFlow(List<IReadOnlyDictionary<string, object>> states)
    {
        var text = new StringBuilder();
        var f = new CargoHaul.Game.Tests.Gameplay.LevelFixture();
        void Record(string step)
        {
            text.Append("## ").Append(step).Append('\n');
            states.Add(f.Engine.Settings.Snapshot());
            foreach (var (k, v) in f.Engine.Settings.Snapshot())
                text.Append(k).Append(" = ").Append(v is string str ? "\"" + str + "\"" : v.ToString()).Append('\n');
        }

        f.Engine.Settings.SetInt("mode", 1);
        f.Open(3);
        f.Step(3);
        Record("level started");
        f.Gm.showlevelComplete();
        f.Seconds(5.1f);
        Record("level finished");
        f.Gm.RewardForWatchVideo();
        Record("level video reward");
        f.Engine.Settings.SetInt("TotalCash", 60_000);
        f.Gm.UnlockAllTrucks();
        Record("all trucks from a level");
        f.Gm.UnLockAllLevels();
        Record("all levels from a level");
        return text.ToString();
    }

    [Theory]
    [InlineData("saved-file-flow.txt", false)]
    [InlineData("saved-level-flow.txt", true)]
    public void The_saved_state_after_each_step_is_as_recorded(string fixture, bool level)
    {
        var states = new List<IReadOnlyDictionary<string, object>>();
        string actual = level ? RunLevelFlow(states) : RunFlow(states);
        if (Environment.GetEnvironmentVariable("CARGOHAUL_RECORD_SAVED_FLOW") is { Length: > 0 } dir)
            File.WriteAllText(Path.Combine(dir, fixture), actual);
        string expected = File.ReadAllText(Path.Combine(FixtureDir, fixture)).Replace("\r\n", "\n");
        var want = expected.Split("## ");
        var got = actual.Split("## ");
        for (int i = 0; i < Math.Min(want.Length, got.Length); i++)
            Assert.Equal(want[i], got[i]);
        Assert.Equal(want.Length, got.Length);

        // Every key the game wrote is one the progress table declares, with the type it declares.
        foreach (var state in states)
            foreach (var (key, value) in state)
            {
                var declared = Progress.Keys.SingleOrDefault(k => k.Name == key || (k.Name.EndsWith('i') && key.StartsWith(k.Name[..^1], StringComparison.Ordinal) && key[(k.Name.Length - 1)..].All(char.IsAsciiDigit)));
                Assert.True(declared != null, $"{key} is saved but not declared");
                Assert.Equal(declared!.IsText, value is string);
            }
    }
}
