/*
 * Opens the gameplay scene through GameBootstrap and compares what was built with fixed
 * expectations: the rectangles of panel controls, the child positions the game looks things up by,
 * and the slot of a level. Open leaves its engine current, so the tests reach the scene through
 * GameManager.instance. Level numbers run from 1 to 30 while the containers count children from 0.
 */
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The gameplay panels, laid out by rows and columns, keep the places they had when placed by hand;
/// the per-level slots are child L − 1 of each container.</summary>
public sealed class GamePlayLayoutTests
{
    private static GameEngine Open(int level)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        // Nothing is scripted on this source, so the panels are read with idle input.
        engine.Input.Source = new ScriptedInput();
        GameBootstrap.Configure(engine, new GameOptions { Level = level });
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    /// <summary>
    /// Each row gives panel, element, then x, y, width and height on a canvas 1280 wide. The sums
    /// show how a place comes about: "Offer AllLevels" starts from the middle at 360 + 280 = 640,
    /// goes 175 left to its own centre, then half its 165 width further, giving x = 382.5.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> Places => new()
    {
        { "GamePlayPanel", "LevelTitle", 24, 10, 420, 36 },
        { "GamePlayPanel", "Objective", 24, 46, 520, 30 },
        { "GamePlayPanel", "PauseButton", 1280 - 20 - 64, 12, 64, 62 },
        { "GamePlayPanel", "ControlButton", 1280 - 100 - 130, 12, 130, 62 },
        { "PausePanel", "Resume", 480, 100 + 110, 320, 66 },
        { "PausePanel", "Home", 480, 100 + 270, 320, 66 },
        { "PausePanel", "Offer AllLevels", 360 + 280 - 175 - 82.5f, 100 + 370, 165, 56 },
        { "PausePanel", "Offer alltrucks", 360 + 280 + 175 - 82.5f, 100 + 370, 165, 56 },
        { "levelCompletePanel", "Restart", 320 + 320 - 130 - 120, 130 + 340, 240, 62 },
        { "levelFailedPanel", "Home", 320 + 320 + 130 - 120, 125 + 370, 240, 62 },
        { "levelFailedPanelForTimeEnd", "Home", 320 + 320 + 130 - 120, 160 + 400 - 30 - 66, 240, 66 },
        { "controlPanel", "Scheme2", 260 + 380 + 240 - 110, 110 + 500 - 40 - 70, 220, 70 },
        { "RateUsPannel", "Later", 320 + 320 + 130 - 120, 170 + 380 - 30 - 66, 240, 66 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_control_keeps_its_place(string panel, string element, float x, float y, float w, float h)
    {
        var e = Open(3);
        var canvas = GameManager.instance!.GetComponent<LevelTexts>()!.Ui.Canvas;
        // Names such as "Home" occur in several panels, so the element is searched for only inside
        // its own panel.
        var r = canvas.FindDescendant(panel)!.FindDescendant(element)!.GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(x, r.X, 0.01);
        Assert.Equal(y, r.Y, 0.01);
        Assert.Equal(w, r.Width, 0.01);
        Assert.Equal(h, r.Height, 0.01);
    }

    [Fact]
    public void The_view_names_the_children_the_game_counts_on()
    {
        Open(3);
        var gm = GameManager.instance!;
        var ui = gm.GetComponent<LevelTexts>()!.Ui;
        // These lookups go by position, so the order of children matters: the card must stay child
        // 0 of the failure panel, and the respawn button must stay the first button found in it,
        // hidden ones included. Putting another child or button in front breaks the match.
        Assert.Same(ui.FailedCard, gm.levelFailedPanel.GetChild(0));
        Assert.Same(ui.RespawnButton, ui.FailedCard.GetComponentInChildren<Button>(includeInactive: true));
        Assert.Same(ui.Pause.Root, gm.PausePanel);
        Assert.Equal(3, ui.PauseOffers.Count);
        Assert.Same(ui.TimeEnd.Body, gm.levelFailedPanelForTimeEnd.GetChild(0).FindChild("Body")!.GetComponent<Text>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(30)]
    public void A_levels_slot_is_child_level_minus_one_of_each_container(int level)
    {
        Open(level);
        var gm = GameManager.instance!;
        // Slot takes the level number itself, whereas the containers and LevelSlots are indexed
        // from 0: level 16 is child 15, and level 30 is the last, at 29.
        var slot = gm.View.Slot(level);
        Assert.Same(gm.playerpositions.GetChild(level - 1), slot.Start);
        Assert.Same(gm.RespawnPoints.GetChild(level - 1), slot.Checkpoints);
        Assert.Same(gm.LevelsData.GetChild(level - 1), slot.Content);
        Assert.Equal(level, slot.Built!.Definition.Level);
        Assert.Equal(30, gm.View.LevelSlots.Count);
        Assert.Equal(level, gm.View.LevelSlots[level - 1].Level);
        // The level in play is the one whose parts are switched on.
        Assert.True(slot.Content!.ActiveSelf);
        Assert.True(slot.Checkpoints!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void A_level_the_scene_does_not_hold_has_an_empty_slot(int level)
    {
        Open(1);
        // 0 and 31 lie just outside the range. Slot still returns something that can be read, with
        // its parts null, so a caller tests the parts instead of catching an exception.
        var slot = GameManager.instance!.View.Slot(level);
        Assert.Null(slot.Start);
        Assert.Null(slot.Checkpoints);
        Assert.Null(slot.Content);
        Assert.Null(slot.Built);
    }
}
