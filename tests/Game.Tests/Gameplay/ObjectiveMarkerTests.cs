/*
 * Tests the objective marker at two levels. The first three theories call its static functions
 * with plain numbers: which objective comes next, how the label avoids the route map and how it
 * stays on the canvas. The last two tests run level 1 frame by frame through LevelRun and read the
 * marker, the map and the time-out panel from the live scene. Distances are metres along the
 * level's path, and label positions are centres in canvas pixels.
 */
using CargoHaul.Game.Autopilot;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.Tests.Autopilot;

namespace CargoHaul.Game.Tests.Gameplay;

public sealed class ObjectiveMarkerTests
{
    // Loading stand at 50 m, checkpoints at 30 (before it), 120, 200 and 400 (after the unloading stand at 300), finish at 500.
    [Theory]
    [InlineData(0f, false, false, ObjectiveKind.LoadingStand, 50f)]
    [InlineData(80f, false, false, ObjectiveKind.LoadingStand, 50f)]
    [InlineData(55f, true, false, ObjectiveKind.Checkpoint, 120f)]
    [InlineData(118f, true, false, ObjectiveKind.Checkpoint, 120f)]
    [InlineData(124f, true, false, ObjectiveKind.Checkpoint, 200f)]
    [InlineData(210f, true, false, ObjectiveKind.UnloadingStand, 300f)]
    [InlineData(302f, false, true, ObjectiveKind.Checkpoint, 400f)]
    [InlineData(450f, false, true, ObjectiveKind.Finish, 500f)]
    [InlineData(20f, true, true, ObjectiveKind.Checkpoint, 400f)]
    public void The_next_objective_follows_the_route_and_skips_checkpoints_already_passed(float along, bool loaded, bool delivered, ObjectiveKind kind, float at)
    {
        // The run is not used itself; it is created first because the next statement reads the
        // static GameContent.Current.
        _ = new LevelRun(1);
        // The with expression makes a changed copy, so the loaded level definition keeps its own
        // checkpoints and stands.
        var def = GameContent.Current.Level(1) with
        {
            Checkpoints = [30f, 120f, 200f, 400f],
            LoadingStand = new StandDefinition(50f, "wood", StandSide.Left),
            UnloadingStand = new StandDefinition(300f, "wood", StandSide.Left),
            EndAt = 500f,
        };
        // Without a load the loading stand stays the goal even when passed (80 against 50). With a
        // load the nearest goal ahead wins: at 210 the stand at 300 comes before the checkpoint at
        // 400. Delivered outranks loaded, and checkpoints before the unloading stand then no
        // longer count, so at 20 the answer is 400.
        Assert.Equal((kind, at), ObjectiveMarker.Next(def, along, loaded, delivered));
    }

    // The map is 210 px square at the top right of a 1280 px wide canvas; the marker is 220 x 96.
    [Theory]
    [InlineData(640, 360, 640, 360)]   // clear of the map: unchanged
    [InlineData(1000, 200, 936, 200)]  // its right half under the map: just left of it
    [InlineData(1160, 340, 936, 340)]  // over the map's lower edge: left of it too, clear of the driving controls below
    public void The_marker_moves_out_from_under_the_route_map(float x, float y, float toX, float toY)
    {
        // The map covers x 1054 to 1264 and y 100 to 310. A marker centred on x 936 ends at 1046,
        // which leaves a gap of 8 px. In the last row the marker's top is at 340 - 48 = 292, still
        // over the map, so it moves as well.
        var map = new UiRect(1280 - 16 - 210, 100, 210, 210);
        var at = ObjectiveMarker.ClearOf(map, new Vector2(x, y), new Vector2(220, 96));
        Assert.Equal(new Vector2(toX, toY), at);
        // UiRect takes the top left corner, so half the marker's size is subtracted from its
        // centre.
        Assert.False(new UiRect(at.X - 110, at.Y - 48, 220, 96).Overlaps(map));
    }

    /// <summary>
    /// Half the label is 110 px and 8 px of margin are kept, so centres range from 118 to 1280 -
    /// 118 = 1162. At width 200 the label cannot fit, and the centre becomes 100.
    /// </summary>
    [Theory]
    [InlineData(1220, 1280, 1162)] // pushed to the right edge: the whole label stays on screen
    [InlineData(60, 1280, 118)]
    [InlineData(640, 1280, 640)]
    [InlineData(500, 200, 100)]    // a canvas narrower than the label: centred
    public void The_marker_label_stays_on_the_canvas(float x, float width, float toX) =>
        Assert.Equal(new Vector2(toX, 300), ObjectiveMarker.OnCanvas(new Vector2(x, 300), new Vector2(220, 96), width));

    [Fact]
    public void Driving_level_1_the_marker_leads_from_the_loading_stand_to_the_finish_and_the_map_follows()
    {
        var run = new LevelRun(1);
        var seen = new List<ObjectiveKind>();
        int lastMetres = int.MaxValue;
        bool nearedLoading = false;
        // The cap is 300 seconds of game time, so a truck that gets stuck ends in a failed outcome
        // check and not in an endless loop.
        while (run.Frames < 60 * 300 && run.Tracker.Outcome == "none")
        {
            run.Engine.RunFrame(1f / 60f);
            run.Frames++;
            var marker = run.Engine.FindObjectOfType<ObjectiveMarker>();
            // Frames without a visible marker or with a negative distance carry no objective and
            // are left out of the record.
            if (marker?.Marker is not { } rt || !rt.GameObject.ActiveInHierarchy || marker.Metres < 0) continue;
            // Only changes are recorded, so seen is the sequence of goals; a kind can occur in it
            // again after another one.
            if (seen.Count == 0 || seen[^1] != marker.Kind) seen.Add(marker.Kind);
            if (marker.Map is { } frame && frame.GameObject.ActiveInHierarchy)
                Assert.False(rt.GetRect().Overlaps(frame.GetRect()), $"frame {run.Frames}: the marker covers the route map");
            if (marker.Kind == ObjectiveKind.LoadingStand)
            {
                if (marker.Metres < lastMetres - 5) nearedLoading = true;
                lastMetres = Math.Min(lastMetres, marker.Metres);
            }
        }
        Assert.Equal("complete", run.Tracker.Outcome);
        Assert.Equal(ObjectiveKind.LoadingStand, seen[0]);
        Assert.True(nearedLoading, "the distance to the loading stand fell as the truck drove to it");
        Assert.Contains(ObjectiveKind.UnloadingStand, seen);
        Assert.Equal(ObjectiveKind.Finish, seen[^1]);
        // The last Finish entry is used because the goal sequence may hold the same kind more than
        // once.
        Assert.True(seen.IndexOf(ObjectiveKind.UnloadingStand) < seen.LastIndexOf(ObjectiveKind.Finish));
        var map = run.Engine.FindObjectOfType<RouteMap>()!;
        Assert.NotNull(map.Picture!.Sprite);
    }

    [Fact]
    public void The_time_out_panel_says_how_far_from_the_finish_the_truck_was_and_the_map_can_be_turned_off()
    {
        var run = new LevelRun(1);
        for (int i = 0; i < 60 * 20; i++) run.Engine.RunFrame(1f / 60f);
        var gm = GameManager.instance!;
        var content = gm.LevelsData.GetChild(0).GetComponent<LevelContent>()!;
        var pos = gm.CurrentTruck!.Transform.Position;
        // Project gives the distance along the path nearest to the truck's X and Z, so the
        // difference is the road still left to the finish.
        float left = content.Definition.EndAt - content.Path.Project(new Vector2(pos.X, pos.Z), out _, out _);
        run.Engine.Preferences.Set(CargoHaul.Game.State.HudPreferences.RouteMap, false);
        gm.LevelFailedOnTimeEnd();
        // The panel does not have to open at once; the wait allows up to 7 seconds of game time
        // and stops as soon as it shows.
        for (int i = 0; i < 60 * 7 && !gm.levelFailedPanelForTimeEnd.ActiveSelf; i++) run.Engine.RunFrame(1f / 60f);
        run.Engine.RunFrame(1f / 60f);
        var body = gm.levelFailedPanelForTimeEnd.GetChild(0).FindChild("Body")!.GetComponent<Text>()!.Value;
        // If the sentence is missing, the group is empty and int.Parse throws, which fails the
        // test as well.
        var metres = int.Parse(System.Text.RegularExpressions.Regex.Match(body, @"(\d+) m from the finish").Groups[1].Value);
        // The truck's position was taken before the time-out, and it may move until the panel
        // opens, hence the 30 m either way.
        Assert.InRange(metres, left - 30f, left + 30f);
        Assert.False(run.Engine.FindObjectOfType<RouteMap>()!.Root!.ActiveSelf);
    }
}
