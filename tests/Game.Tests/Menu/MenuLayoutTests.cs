/*
 * Pins the positions and sizes of the menu's controls, and the child order that other game code
 * relies on. Each test opens the real menu on a fresh MenuFixture, finds objects by name under the
 * view's canvas, and reads their RectTransform rectangles in canvas units. The Places table drives
 * one theory for the fixed 1280 × 720 layout, while separate tests cover the key binding rows, a
 * wider window and the child indexes. Expected values are written as sums, so each term can be
 * matched to a margin, pitch or half width.
 */
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>The menu's panels are laid out by rows, columns and grids; these are the places they had when every
/// button was placed by hand, so a change to a layout that moves what the player sees shows up here.</summary>
public sealed class MenuLayoutTests
{
    /// <summary>
    /// Coordinates are measured from the canvas corner, not from the parent. Effects Volume starts
    /// at x 260 + 380 - 330 = 310, so its Track is expected at 310 + 218 = 528. With a width of 356
    /// it ends at 884, 8 units before the Value box at 970 - 78 = 892. The first column may
    /// therefore name a control as well as a panel, which tells apart parts such as Track that
    /// occur in several sliders.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> Places => new()
    {
        // panel, element, x, y, width, height in a 1280 × 720 window
        { "MenuPanel", "Play", 56, 286, 380, 92 },
        { "MenuPanel", "Garage", 56, 398, 380, 66 },
        { "MenuPanel", "Settings", 56, 558, 380, 66 },
        { "MenuPanel", "allTrucksButton", 926, 110, 330, 100 },
        { "MenuPanel", "allLevelsButton", 926, 226, 330, 100 },
        { "MenuPanel", "RateUs", 676 + 18, 602, 76, 76 },
        { "MenuPanel", "Quit", 676 + 18 + 5 * 96, 602, 76, 76 },
        { "ShopPanel", "FirstTwoTrucks", 640 - 1.5f * 292 - 135, 210, 270, 380 },
        { "ShopPanel", "WinterLevels", 640 + 1.5f * 292 - 135, 210, 270, 380 },
        { "StorePanel", "FreeCash", 1280 - 24 - 300, 228, 300, 60 },
        { "StorePanel", "Colour Red", 24 + 22, 720 - 24 - 206 + 52, 60, 60 },
        { "LevelSelectionPanel", "Level 1", 640 - 2 * 198 - 88, 360 + 50 - 146 - 62, 176, 124 },
        { "LevelSelectionPanel", "Level 15", 640 + 2 * 198 - 88, 360 + 50 + 146 - 62, 176, 124 },
        { "LevelSelectionPanel", "WinterMode", 640 + 250 - 220, 360 + 30 - 200, 440, 400 },
        { "LevelSelectionPanel", "winterLock", 640 + 250 - 220, 360 + 30 - 200, 440, 400 },
        { "SettingPanel", "Scheme Wheel", 210 + 430 + 262 - 120, 65 + 194, 240, 252 },
        { "QuitPanel", "Yes", 340 + 300 - 140 - 125, 200 + 320 - 30 - 66, 250, 66 },
        { "QuitPanel", "No", 340 + 300 + 140 - 125, 200 + 320 - 30 - 66, 250, 66 },
        { "SoundPanel", "Effects Volume", 260 + 380 - 330, 10 + 220, 660, 44 },
        { "SoundPanel", "Quality", 260 + 380 + 230 - 107, 10 + 408, 214, 56 },
        { "SoundPanel", "AntiAliasing", 260 + 380 + 230 - 107, 10 + 476, 214, 56 },
        { "SoundPanel", "DisplayMode", 260 + 380 - 230 - 107, 10 + 476, 214, 56 },
        { "SoundPanel", "Resolution", 260 + 380 - 107, 10 + 476, 214, 56 },
        { "Effects Volume", "Track", 310 + 218, 230 + 15, 356, 14 },
        { "Effects Volume", "Value", 970 - 78, 230 + 2, 78, 40 },
        { "Steering Sensitivity", "Track", 260 + 760 * 0.36f + 8, 65 + 464 + 15, 760 - 760 * 0.36f - 94, 14 },
        { "Speed Sensitivity", "Label", 260, 65 + 464 + 56 + 2, 760 * 0.36f, 40 },
        { "Dead Zone", "Track", 240 + 250, 15 + 522 + 13, 460, 14 },
        { "ControlsPanel", "Reset", 190 + 450 - 419 + 320 + 24, 15 + 690 - 24 - 60, 250, 60 },
        { "ControlsPanel", "Done", 190 + 450 + 419 - 220, 15 + 690 - 24 - 60, 220, 60 },
    };

    /// <summary>
    /// Runs once for each row of Places, with a newly opened menu each time, so no row sees panels
    /// changed by another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void Each_control_keeps_its_place(string panel, string element, float x, float y, float w, float h)
    {
        using var f = new MenuFixture().Open();
        // The search takes two steps, first the panel and then the element inside it. Most rows
        // concern panels that are closed at this point, so both the search and GetRect have to
        // work on inactive objects.
        var root = f.Menu.View!.Canvas.FindDescendant(panel)!;
        var r = root.FindDescendant(element)!.GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(x, r.X, 0.01);
        Assert.Equal(y, r.Y, 0.01);
        Assert.Equal(w, r.Width, 0.01);
        Assert.Equal(h, r.Height, 0.01);
    }

    [Fact]
    public void The_binding_table_keeps_its_rows()
    {
        // The row comes from the numeric value of DriveAction.Boost at 43 units a row, starting 82
        // below the panel's top at 15. Reordering that enum moves the expected row along with it.
        // The action's name must share the y of its first binding button.
        using var f = new MenuFixture().Open();
        var panel = f.Menu.View!.ControlsPanel;
        int boost = (int)CargoHaul.Kits.Vehicles.DriveAction.Boost;
        var r = panel.FindDescendant("Bind Boost 1")!.GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(190 + 450 + 310 - 118, r.X, 0.01);
        Assert.Equal(15 + 82 + boost * 43, r.Y, 0.01);
        var name = panel.FindDescendant("Action Boost")!.GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(190 + 450 - 400, name.X, 0.01);
        Assert.Equal(r.Y, name.Y, 0.01);
    }

    // A wider window widens the canvas: the bottom row follows the right edge, the main buttons stay on the left.
    [Fact]
    public void A_wider_window_carries_the_right_hand_controls_to_its_edge()
    {
        using var f = new MenuFixture().Open();
        // The new size is followed by one frame before anything is measured. The scale is 1080 /
        // 720 = 1.5, so the canvas becomes 2560 / 1.5 = 1706.67 units wide and keeps its height of
        // 720.
        f.Input.ScreenSize = new Vector2(2560, 1080);
        f.Step();
        float width = 2560 / 1.5f;
        var panel = f.Menu.MenuPanel;
        var quit = panel.FindDescendant("Quit")!.GetComponent<RectTransform>()!.GetRect();
        // Quit is the sixth icon at a pitch of 96, hence 5 * 96. At a width of 1280 the same sum
        // gives 1174, the value in Places; here it gives 1600.67.
        Assert.Equal(width - 12 - 592 + 18 + 5 * 96, quit.X, 0.01);
        var offer = panel.FindDescendant("allLevelsButton")!.GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(width - 24 - 330, offer.X, 0.01);
        Assert.Equal(56, panel.FindDescendant("Play")!.GetComponent<RectTransform>()!.GetRect().X, 0.01);
        // Shop cards are centred instead of following an edge: the fourth lies 1.5 pitches of 292
        // right of the middle, less half its width of 270.
        var card = f.Menu.ShopPanel.GetChild(3).GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(width / 2 + 1.5f * 292 - 135, card.X, 0.01);
    }

    // The children the rest of the game counts are where the view says they are.
    [Fact]
    public void The_view_names_the_children_the_game_counts_on()
    {
        using var f = new MenuFixture().Open();
        var view = f.Menu.View!;
        var m = f.Menu;
        Assert.Equal(4, view.ShopOffers.Count);
        for (int i = 0; i < 4; i++)
        {
            // Card i of the shop must be child i of the panel, with its offer button directly
            // beneath it. Inserting another child ahead of the cards would shift these indexes.
            Assert.Same(m.ShopPanel.GetChild(i), view.ShopOffers[i].GameObject.Parent);
            Assert.Same(view.ShopOffers[i], m.ShopPanel.GetChild(i).GetComponentInChildren<Button>(includeInactive: true));
        }
        Assert.Same(f.Selector.WinterMode, view.WinterMode.GameObject);
        Assert.Equal("LockMark", view.WinterMode.GameObject.GetChild(0).Name);
        // Child 0 of a level button has to be its Open object, just as child 0 of the winter card
        // has to be LockMark. Decorations added to either must come after them.
        Assert.All(f.Selector.levelsMODE1.Concat(f.Selector.levelsMODE2), b => Assert.Equal("Open", b.GameObject.GetChild(0).Name));
        Assert.Same(m.allTrucksButton, view.Offers[0].GameObject);
        Assert.Same(m.allLevelsButton, view.Offers[1].GameObject);
        Assert.Same(m.QuitPanel, view.Quit.Root);
        Assert.Same(view.Quit.Card, m.QuitPanel.GetChild(0));
        Assert.Equal(6, view.IconButtons.Count);
        Assert.Same(m.Musicbtn, view.IconButtons[3].GameObject.FindChild("Icon")!.GetComponent<Image>());
    }
}
