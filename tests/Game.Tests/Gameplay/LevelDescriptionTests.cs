using System.Globalization;
using System.Text.Json;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// Every level's opening panel and HUD against the level's own file, read here on its own: the name, the cargo
/// taken on and delivered, the number of checkpoints (all of them between the two stands, as the text says), the
/// time limit on the panel and on the clock.
/// </summary>
public sealed class LevelDescriptionTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 30));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_description_tells_what_the_level_file_holds(int level)
    {
        var file = ReadFile(level);
        var engine = PlayScene.Open(level);
        var gm = GameManager.instance!;
        var ui = gm.GetComponent<LevelTexts>()!.Ui;
        string body = ui.DescriptionBody.Value;

        Assert.Equal($"Level {level}: {file.Name}", ui.levelDescriptionTitle!.Value);
        Assert.Equal($"Level {level} - {file.Name}", ui.LevelTitle.Value);
        Assert.Equal(file.LoadCargo, file.UnloadCargo);
        Assert.Contains($"to take on the {CargoNames.Plural(file.LoadCargo)},", body);
        Assert.Contains(file.Checkpoints.Length switch
        {
            0 => "carry them to the unloading bay",
            1 => "carry them past the checkpoint to the unloading bay",
            var n => $"carry them past the {n} checkpoints to the unloading bay",
        }, body);
        Assert.All(file.Checkpoints, at => Assert.InRange(at, file.LoadAt, file.UnloadAt));
        string limit = $"{file.TimeLimit / 60}:{file.TimeLimit % 60:00}";
        Assert.Contains($"Time limit {limit}.", body);

        // The clock starts at the same limit, and the HUD counts the same gates the text promises.
        engine.RunFrame(1f / 60f);
        Assert.Equal(TimerScript.Format(file.TimeLimit), ui.TimeText.Value);
        var set = gm.View.Slot(level).Checkpoints!;
        Assert.Equal(file.Checkpoints.Length, set.ChildCount - 1);
        Assert.Equal($"Checkpoint {file.Checkpoints.Length} of {file.Checkpoints.Length}", HudDisplay.CheckpointLabel(set.GetChild(set.ChildCount - 1)));
    }

    private sealed record LevelFile(string Name, int TimeLimit, float[] Checkpoints, string LoadCargo, float LoadAt, string UnloadCargo, float UnloadAt);

    private static LevelFile ReadFile(int level)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "levels", $"level{level.ToString("00", CultureInfo.InvariantCulture)}.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var load = root.GetProperty("loadingStand");
        var unload = root.GetProperty("unloadingStand");
        return new LevelFile(
            root.GetProperty("name").GetString()!,
            root.GetProperty("timeLimit").GetInt32(),
            root.GetProperty("checkpoints").EnumerateArray().Select(c => c.GetSingle()).ToArray(),
            load.GetProperty("cargo").GetString()!, load.GetProperty("at").GetSingle(),
            unload.GetProperty("cargo").GetString()!, unload.GetProperty("at").GetSingle());
    }
}
