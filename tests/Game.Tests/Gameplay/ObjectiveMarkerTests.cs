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
        _ = new LevelRun(1);
        var def = GameContent.Current.Level(1) with
        {
            Checkpoints = [30f, 120f, 200f, 400f],
            LoadingStand = new StandDefinition(50f, "wood", StandSide.Left),
            UnloadingStand = new StandDefinition(300f, "wood", StandSide.Left),
            EndAt = 500f,
        };
        Assert.Equal((kind, at), ObjectiveMarker.Next(def, along, loaded, delivered));
    }

    // Same route. A newcomer who drove past a checkpoint without going through it (wide over the grass) is led
    // back to it: the marker must not say it was passed when a respawn would not start from it.
    [Theory]
    [InlineData(210f, 3, ObjectiveKind.UnloadingStand, 300f)] // through 30, 120 and 200
    [InlineData(210f, 2, ObjectiveKind.Checkpoint, 200f)]     // went by 200 off the road
    [InlineData(130f, 1, ObjectiveKind.Checkpoint, 120f)]     // went by 120 off the road
    [InlineData(130f, 0, ObjectiveKind.Checkpoint, 120f)]     // none reached: 30 lies before the loading stand
    public void A_checkpoint_driven_past_but_not_through_stays_the_objective(float along, int reached, ObjectiveKind kind, float at)
    {
        _ = new LevelRun(1);
        var def = GameContent.Current.Level(1) with
        {
            Checkpoints = [30f, 120f, 200f, 400f],
            LoadingStand = new StandDefinition(50f, "wood", StandSide.Left),
            UnloadingStand = new StandDefinition(300f, "wood", StandSide.Left),
            EndAt = 500f,
        };
        Assert.Equal((kind, at), ObjectiveMarker.Next(def, along, true, false, reached));
    }

    // The map is 210 px square at the top right of a 1280 px wide canvas; the marker is 220 x 96.
    [Theory]
    [InlineData(640, 360, 640, 360)]   // clear of the map: unchanged
    [InlineData(1000, 200, 936, 200)]  // its right half under the map: just left of it
    [InlineData(1160, 340, 936, 340)]  // over the map's lower edge: left of it too, clear of the driving controls below
    public void The_marker_moves_out_from_under_the_route_map(float x, float y, float toX, float toY)
    {
        var map = new UiRect(1280 - 16 - 210, 100, 210, 210);
        var at = ObjectiveMarker.ClearOf(map, new Vector2(x, y), new Vector2(220, 96));
        Assert.Equal(new Vector2(toX, toY), at);
        Assert.False(new UiRect(at.X - 110, at.Y - 48, 220, 96).Overlaps(map));
    }

    // The left steering button of the on-screen controls: 150 px square at the bottom left of a 1280 x 750 canvas.
    [Theory]
    [InlineData(118, 546, 118, 508)]  // pushed to the lower left edge: lifted just above the button
    [InlineData(640, 546, 640, 546)]  // beside it: unchanged
    public void The_marker_keeps_above_the_on_screen_driving_controls(float x, float y, float toX, float toY)
    {
        var button = new UiRect(36, 564, 150, 150);
        var at = ObjectiveMarker.AboveOf(button, new Vector2(x, y), new Vector2(220, 96));
        Assert.Equal(new Vector2(toX, toY), at);
        Assert.False(new UiRect(at.X - 110, at.Y - 48, 220, 96).Overlaps(button));
    }

    [Theory]
    [InlineData(1220, 1280, 1162)] // pushed to the right edge: the whole label stays on screen
    [InlineData(60, 1280, 118)]
    [InlineData(640, 1280, 640)]
    [InlineData(500, 200, 100)]    // a canvas narrower than the label: centred
    public void The_marker_label_stays_on_the_canvas(float x, float width, float toX) =>
        Assert.Equal(new Vector2(toX, 300), ObjectiveMarker.OnCanvas(new Vector2(x, 300), new Vector2(220, 96), width));

    // Stopped just short in a bay, the stand's objective sat right behind the bay hint (420 x 54 at
    // the top centre) and both texts ran together; the marker drops below the notice.
    [Fact]
    public void The_marker_moves_out_from_under_the_notice()
    {
        var notice = new UiRect(640 - 210, 100, 420, 54);
        var at = ObjectiveMarker.BelowOf(notice, new Vector2(640, 150), new Vector2(220, 96));
        Assert.Equal(new Vector2(640, 210), at);
        Assert.False(new UiRect(at.X - 110, at.Y - 48, 220, 96).Overlaps(notice));
    }

    [Fact]
    public void Driving_level_1_the_marker_leads_from_the_loading_stand_to_the_finish_and_the_map_follows()
    {
        var run = new LevelRun(1);
        var seen = new List<ObjectiveKind>();
        int lastMetres = int.MaxValue;
        bool nearedLoading = false, noticeSeen = false;
        while (run.Frames < 60 * 300 && run.Tracker.Outcome == "none")
        {
            run.Engine.RunFrame(1f / 60f);
            run.Frames++;
            var marker = run.Engine.FindObjectOfType<ObjectiveMarker>();
            if (marker?.Marker is not { } rt || !rt.GameObject.ActiveInHierarchy || marker.Metres < 0) continue;
            if (seen.Count == 0 || seen[^1] != marker.Kind) seen.Add(marker.Kind);
            if (marker.Map is { } frame && frame.GameObject.ActiveInHierarchy)
                Assert.False(rt.GetRect().Overlaps(frame.GetRect()), $"frame {run.Frames}: the marker covers the route map");
            Assert.NotNull(marker.Notice);
            if (marker.Notice.GameObject.ActiveInHierarchy)
            {
                noticeSeen = true;
                Assert.False(rt.GetRect().Overlaps(marker.Notice.GetRect()), $"frame {run.Frames}: the marker covers the notice");
            }
            Assert.InRange(rt.GetRect().X, 0f, 1280f - rt.SizeDelta.X);
            if (marker.Kind == ObjectiveKind.LoadingStand)
            {
                if (marker.Metres < lastMetres - 5) nearedLoading = true;
                lastMetres = Math.Min(lastMetres, marker.Metres);
            }
        }
        Assert.Equal("complete", run.Tracker.Outcome);
        Assert.Equal(ObjectiveKind.LoadingStand, seen[0]);
        Assert.True(nearedLoading, "the distance to the loading stand fell as the truck drove to it");
        Assert.True(noticeSeen, "the checkpoint notices showed while the marker did");
        Assert.Contains(ObjectiveKind.UnloadingStand, seen);
        Assert.Equal(ObjectiveKind.Finish, seen[^1]);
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
        float left = content.Definition.EndAt - content.Path.Project(new Vector2(pos.X, pos.Z), out _, out _);
        run.Engine.Preferences.Set(CargoHaul.Game.State.HudPreferences.RouteMap, false);
        gm.LevelFailedOnTimeEnd();
        for (int i = 0; i < 60 * 7 && !gm.levelFailedPanelForTimeEnd.ActiveSelf; i++) run.Engine.RunFrame(1f / 60f);
        run.Engine.RunFrame(1f / 60f);
        var body = gm.levelFailedPanelForTimeEnd.GetChild(0).FindChild("Body")!.GetComponent<Text>()!.Value;
        var metres = int.Parse(System.Text.RegularExpressions.Regex.Match(body, @"(\d+) m from the finish").Groups[1].Value);
        Assert.InRange(metres, left - 30f, left + 30f);
        Assert.False(run.Engine.FindObjectOfType<RouteMap>()!.Root!.ActiveSelf);
    }
}
