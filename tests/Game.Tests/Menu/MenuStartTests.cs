using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Menu;

[Collection(StaticsCollection.Name)]
public sealed class MenuStartTests
{
    [Fact]
    public void A_fresh_install_saves_exactly_the_first_run_keys()
    {
        using var f = new MenuFixture().Open();
        f.Step(120);
        f.Saved.Flush();

        var onDisk = new SettingsStore(Path.Combine(f.DataDir, SettingsStore.FileName), f.Log).Snapshot();
        var expected = new Dictionary<string, object>
        {
            ["TotalCash"] = 100,
            ["PlayerLock0"] = 1,
            ["PlayerLock1"] = 0,
            ["PlayerLock2"] = 0,
            ["PlayerLock3"] = 0,
            ["SelectedPlayer"] = 0,
            ["levels"] = 0,
            ["levels2"] = 0,
            ["CurrentLevel"] = 1,
            ["isLevelSelection"] = 0,
            ["music"] = 0,
            ["C_CONTROL"] = 0,
        };
        Assert.Equal(expected.OrderBy(k => k.Key), onDisk.OrderBy(k => k.Key));
    }
}
