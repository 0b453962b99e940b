using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Autopilot;

public sealed class RouteTrackerTests
{
    /// <summary>
    /// A drive down every shipped level's road, weaving across it a frame at a time: the tracker's search near its last
    /// place finds what the whole-route search finds, every frame.
    /// </summary>
    [Fact]
    public void Along_a_drive_the_near_search_finds_what_the_whole_route_search_finds()
    {
        var content = GameContent.Current;
        for (int level = 1; level <= content.Levels.Count; level++)
        {
            var path = content.Path(level);
            var tracker = new RouteTracker();
            // 20 m/s at 60 frames a second, drifting up to 2.5 m either side of the centre line.
            for (float at = 0f; at <= path.Length; at += 20f / 60f)
            {
                var s = path.Evaluate(at);
                var p = s.Position + s.Right * (2.5f * MathF.Sin(at * 0.05f));
                var xz = new Vector2(p.X, p.Z);
                float whole = path.Project(xz, out float lateral, out float gap);
                float near = tracker.Locate(path, xz, out float nearLateral, out float nearGap);
                Assert.True(MathF.Abs(whole - near) < 1e-3f, $"level {level} at {at} m: whole route {whole}, near {near}");
                Assert.Equal(lateral, nearLateral, 3);
                Assert.Equal(gap, nearGap, 3);
            }
        }
    }

    /// <summary>A truck put down elsewhere (a respawn, a teleport, the start of another level) is found where it is at once.</summary>
    [Theory]
    [InlineData(0.9f, 0.1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0f)]
    public void After_a_jump_it_finds_the_truck_where_it_is(float fromShare, float toShare)
    {
        var content = GameContent.Current;
        var path = content.Path(8);
        var tracker = new RouteTracker();
        Vector2 Flat(float share)
        {
            var p = path.Evaluate(path.Length * share).Position;
            return new Vector2(p.X, p.Z);
        }
        tracker.Locate(path, Flat(fromShare));
        var to = Flat(toShare);
        Assert.Equal(path.Project(to, out _, out _), tracker.Locate(path, to), 3);

        // The same place on another level's road is searched on that road as a whole.
        var other = content.Path(9);
        Assert.Equal(other.Project(to, out _, out _), tracker.Locate(other, to), 3);
        tracker.Reset();
        Assert.Equal(path.Project(to, out _, out _), tracker.Locate(path, to), 3);
    }
}
